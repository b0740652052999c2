using Tamber.Platform.Core;

namespace Tamber.Platform.Logging;

/// <summary>Receives one engine log message: its text, a stack trace (may be empty) and its kind.</summary>
public delegate void LogReceiver(string text, string stackTrace, LogKind kind);

/// <summary>
/// The engine log of a World. While <see cref="Enabled"/>, each message goes to the one
/// <see cref="Receiver"/> (on the main thread; messages from other threads are handed over at the
/// next frame) and to the optional <see cref="Echo"/> writer.
/// </summary>
public sealed class EngineLog
{
    private readonly MainThreadQueue _mainThread;

    internal EngineLog(MainThreadQueue mainThread) => _mainThread = mainThread;

    public bool Enabled { get; set; } = true;

    /// <summary>The one receiver of messages; setting it replaces the previous one.</summary>
    public LogReceiver? Receiver { get; set; }

    /// <summary>Where every message is also printed, at once and from any thread (the player's terminal).</summary>
    public TextWriter? Echo { get; set; }

    public void Info(string text) => Write(text, "", LogKind.Log);

    public void Warning(string text) => Write(text, "", LogKind.Warning);

    public void Error(string text) => Write(text, "", LogKind.Error);

    public void Exception(Exception e) => Write($"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "", LogKind.Exception);

    public void Write(string text, string stackTrace, LogKind kind)
    {
        if (!Enabled) return;
        if (Echo is { } echo)
        {
            lock (echo) echo.WriteLine(kind == LogKind.Log ? text : $"[{kind}] {text}");
        }
        if (Receiver == null) return;
        if (_mainThread.IsMainThread) Receiver(text, stackTrace, kind);
        else PostToReceiver(text, stackTrace, kind);
    }

    // Its own method, so the closure is made only for a message from another thread.
    private void PostToReceiver(string text, string stackTrace, LogKind kind) => _mainThread.Post(() => Receiver?.Invoke(text, stackTrace, kind));
}
