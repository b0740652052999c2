namespace Tamber.Platform.Logging;

/// <summary>Kinds of engine log messages; the numbers are stable because receivers and reports use them.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
