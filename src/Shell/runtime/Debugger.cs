using System.Globalization;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Net;
using Tamber.Platform.Storage;

namespace Tamber.Shell.Runtime;

/// <summary>
/// The one logging entry point of the shell. Each line is stamped with the time of day and a short
/// frame number, then routed by <see cref="useLog"/>: to the debug console, or (when off) to the
/// optional <see cref="logger"/>, with errors reported to the login server.
/// </summary>
public static class Debugger
{
    public const string UseLogKey = "useLog";

    /// <summary>Process-wide switches of the facade, kept per World.</summary>
    private sealed class ProcessState
    {
        public volatile bool UseLog = true;
        public string ThreadStack = "";
        public ILogger? Logger;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    // The console and the scripts sit above this facade: the boot layer connects them when the shell loads.
    private static Action<LogKind, string> s_console = static (_, _) => { };
    private static Func<ErrorReportIdentity> s_reportIdentity = static () => default;

    /// <summary>Connects the debug console that takes the lines while logging is on, and the identity error reports carry.</summary>
    internal static void Connect(Action<LogKind, string> console, Func<ErrorReportIdentity> reportIdentity)
    {
        s_console = console;
        s_reportIdentity = reportIdentity;
    }

    /// <summary>A line for the debug console alone, as it stands: no stamp, and no report when logging is off.</summary>
    public static void ToConsole(LogKind kind, string line) => s_console(kind, line);

    public static bool useLog
    {
        get => State.UseLog;
        set => State.UseLog = value;
    }

    public static string threadStack
    {
        get => State.ThreadStack;
        private set => State.ThreadStack = value;
    }

    public static ILogger? logger
    {
        get => State.Logger;
        set => State.Logger = value;
    }

    public static void Log(string str) => Route(LogKind.Log, str);

    public static void Log(object message) => Log(TextOf(message));

    public static void Log(string str, object? arg0) => Log(string.Format(CultureInfo.InvariantCulture, str, arg0));

    public static void Log(string str, object? arg0, object? arg1) => Log(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1));

    public static void Log(string str, object? arg0, object? arg1, object? arg2) => Log(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1, arg2));

    public static void Log(string str, params object?[] param) => Log(string.Format(CultureInfo.InvariantCulture, str, param));

    public static void LogWarning(string str) => Route(LogKind.Warning, str);

    public static void LogWarning(object message) => LogWarning(TextOf(message));

    public static void LogWarning(string str, object? arg0) => LogWarning(string.Format(CultureInfo.InvariantCulture, str, arg0));

    public static void LogWarning(string str, object? arg0, object? arg1) => LogWarning(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1));

    public static void LogWarning(string str, object? arg0, object? arg1, object? arg2) => LogWarning(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1, arg2));

    public static void LogWarning(string str, params object?[] param) => LogWarning(string.Format(CultureInfo.InvariantCulture, str, param));

    public static void LogError(string str) => Route(LogKind.Error, str);

    public static void LogError(object message) => LogError(TextOf(message));

    public static void LogError(string str, object? arg0) => LogError(string.Format(CultureInfo.InvariantCulture, str, arg0));

    public static void LogError(string str, object? arg0, object? arg1) => LogError(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1));

    public static void LogError(string str, object? arg0, object? arg1, object? arg2) => LogError(string.Format(CultureInfo.InvariantCulture, str, arg0, arg1, arg2));

    public static void LogError(string str, params object?[] param) => LogError(string.Format(CultureInfo.InvariantCulture, str, param));

    public static void LogException(Exception e) => LogException("", e);

    public static void LogException(string str, Exception e)
    {
        var stack = e.StackTrace ?? "";
        threadStack = stack;
        var line = GetLogFormat(str + e.Message);
        if (useLog) s_console(LogKind.Error, line);
        else logger?.Log(line, stack, LogKind.Exception);
    }

    /// <summary>The stamped line: hour:minute:second.millisecond-(frame modulo 999): text, numbers unpadded.</summary>
    public static string GetLogFormat(string str)
    {
        var world = World.Current;
        var now = world.TimeProvider.GetLocalNow();
        var sb = StringBuilderCache.Acquire(256);
        sb.Append(now.Hour).Append(':').Append(now.Minute).Append(':').Append(now.Second).Append('.').Append(now.Millisecond)
            .Append('-').Append(world.Time.FrameCount % 999).Append(": ").Append(str);
        return StringBuilderCache.GetStringAndRelease(sb);
    }

    /// <summary>
    /// Reports an error line to the login server. Each value is percent-encoded so that spaces, "#",
    /// "?" or "&amp;" in a log line cannot change the request; the loginUserId=…+roleId=… shape stays.
    /// </summary>
    public static void sendErrorMessage(string? loginUserId, string? roleId, string? loginUrl, string str)
    {
        var url = (loginUrl ?? "") + "loginUserId=" + Uri.EscapeDataString(loginUserId ?? "")
            + "+roleId=" + Uri.EscapeDataString(roleId ?? "") + Uri.EscapeDataString("\n\n" + str);
        World.Current.Http.Get(url);
    }

    public static bool getuseLog()
    {
        useLog = World.Current.Settings.GetString(UseLogKey) == "true";
        return useLog;
    }

    public static void setuseLog()
    {
        var settings = World.Current.Settings;
        settings.SetString(UseLogKey, "true");
        settings.Save();
        useLog = true;
    }

    private static void Route(LogKind kind, string str)
    {
        var line = GetLogFormat(str);
        if (useLog)
        {
            s_console(kind, line);
            return;
        }
        switch (kind)
        {
            case LogKind.Log: logger?.Log(line, "", LogKind.Log); break;
            case LogKind.Warning: logger?.Log(line, Environment.StackTrace, LogKind.Warning); break;
            default:
                var who = s_reportIdentity();
                sendErrorMessage(who.LoginUserId, who.RoleId, who.LoginUrl, line);
                break;
        }
    }

    private static string TextOf(object message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.ToString() ?? "";
    }
}
