using Tamber.Platform.Logging;

namespace Tamber.Shell.Runtime;

/// <summary>Receives the facade's lines while logging is off (a crash reporter, for example).</summary>
public interface ILogger
{
    void Log(string msg, string stack, LogKind type);
}
