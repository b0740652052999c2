using System.Diagnostics;
using System.Globalization;
using Tamber.Shell.Boot;

namespace Tamber.Player;

/// <summary>Says once how long after the process started the loading window was first drawn, and how many methods the JIT compiled by then.</summary>
public sealed class StartupReport(TextWriter output)
{
    public const string Prefix = "startup: loading window drawn ";

    /// <summary>The line said after the very first frame (the splash), before the loading window exists.</summary>
    public const string FirstFramePrefix = "startup: first frame drawn ";

    private bool _firstSaid;
    private bool _done;

    /// <summary>Asked between frames: a loading window that exists now was drawn by the frame before.</summary>
    internal static bool LoadingWindowDrawn => initWnd.Instance.View != null;

    public void AfterFrame()
    {
        if (!_firstSaid)
        {
            _firstSaid = true;
            Say(FirstFramePrefix);
        }
        if (_done || !LoadingWindowDrawn) return;
        _done = true;
        Say(Prefix);
    }

    private void Say(string prefix)
    {
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        // Asked on the main thread: its own count says what held the first frames, the whole count includes the pool's work beside them.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var onMainThread = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        output.WriteLine(prefix + elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after the process started; "
            + compiled.ToString(CultureInfo.InvariantCulture) + " methods compiled by the JIT, " + onMainThread.ToString(CultureInfo.InvariantCulture) + " of them on the main thread");
    }
}
