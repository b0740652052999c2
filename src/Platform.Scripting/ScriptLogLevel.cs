namespace Tamber.Platform.Scripting;

/// <summary>The level of a line the scripts write to their console.</summary>
public enum ScriptLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
