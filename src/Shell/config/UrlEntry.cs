namespace Tamber.Shell.Config;

/// <summary>One weighted server address: a <paramref name="url"/> template and its selection weight (0 allowed).</summary>
public sealed record UrlEntry(string url, int random);
