using Tamber.Platform.Core;

/// <summary>
/// The in-game debug console's logging side: lines handed to it reach the engine log at the matching level.
/// </summary>
public static class Debuger
{
    // Single-line overloads keep the facade's calls free of a params array.
    public static void Log(string msg) => World.Current.Log.Info(msg);

    public static void LogWarning(string msg) => World.Current.Log.Warning(msg);

    public static void LogError(string msg) => World.Current.Log.Error(msg);

    public static void Log(params object?[] msg) => World.Current.Log.Info(Join(msg));

    public static void LogWarning(params object?[] msg) => World.Current.Log.Warning(Join(msg));

    public static void LogError(params object?[] msg) => World.Current.Log.Error(Join(msg));

    private static string Join(object?[] msg) => msg.Length == 1 ? msg[0]?.ToString() ?? "" : string.Concat(msg);
}
