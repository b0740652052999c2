namespace Tamber.Shell.Runtime;

/// <summary>The logged-in player an error report names, and the address it goes to.</summary>
public readonly record struct ErrorReportIdentity(string? LoginUserId, string? RoleId, string? LoginUrl);
