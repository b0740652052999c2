using System.Diagnostics;
using System.Globalization;
using Tamber.Shell.Boot;

namespace Tamber.Player;

/// <summary>Says once how long after the process started the loading window was first drawn.</summary>
public sealed class StartupReport(TextWriter output)
{
    public const string Prefix = "startup: loading window drawn ";

    private bool _done;

    /// <summary>Asked between frames: a loading window that exists now was drawn by the frame before.</summary>
    internal static bool LoadingWindowDrawn => initWnd.Instance.View != null;

    public void AfterFrame()
    {
        if (_done || !LoadingWindowDrawn) return;
        _done = true;
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        output.WriteLine(Prefix + elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after the process started");
    }
}
