namespace Tamber.Content.Publishing;

/// <summary>What one publish made: where the version configuration went, how many files each list names, and how many files changed on disk.</summary>
public sealed record PublishSummary(string VersionDocumentPath, int ForcedFiles, int BackgroundFiles, int InGameFiles, int FilesWritten);
