using System.Diagnostics;
using System.Globalization;

namespace Tamber.Player;

/// <summary>Says once how long after the process started the loading window was first drawn.</summary>
public sealed class StartupReport(TextWriter output)
{
    public const string Prefix = "startup: loading window drawn ";

    private bool _done;

    public void AfterFrame()
    {
        if (_done || initWnd.Instance.View == null) return;
        _done = true;
        using var process = Process.GetCurrentProcess();
        var elapsed = DateTime.Now - process.StartTime;
        output.WriteLine(Prefix + elapsed.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture) + " s after the process started");
    }
}
