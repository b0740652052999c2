namespace Tamber.Platform.Scripting.Bindings;

/// <summary>One parameter of a bound member: its name in the declarations and its kind.</summary>
public sealed record Param(string Name, ArgKind Kind);
