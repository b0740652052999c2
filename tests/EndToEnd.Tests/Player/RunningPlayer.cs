using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The built player running as its own process: its output collected, waited on line by line, sent signals.</summary>
internal sealed partial class RunningPlayer : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly List<(string Text, TaskCompletionSource Seen)> _awaited = [];

    public RunningPlayer(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        Arguments = string.Join(' ', args);
        // A test host started in the background of a shell script inherits SIGINT ignored, and a program keeps a
        // signal that was ignored at its start ignored; the player gets SIGINT as a terminal gives it.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("--default-signal=INT");
        start.ArgumentList.Add("dotnet");
        foreach (var (name, value) in environment) start.Environment[name] = value;
        start.ArgumentList.Add(typeof(Tamber.Player.Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("env did not start");
        _process.OutputDataReceived += Collect;
        _process.ErrorDataReceived += Collect;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Arguments { get; }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    private void Collect(object _, DataReceivedEventArgs e)
    {
        if (e.Data == null) return;
        lock (_output)
        {
            _output.Append(e.Data).Append('\n');
            foreach (var (text, seen) in _awaited)
                if (e.Data.Contains(text, StringComparison.Ordinal)) seen.TrySetResult();
        }
    }

    /// <summary>Waits until a line holding <paramref name="text"/> was printed; fails when the player ends or the time passes first.</summary>
    public void WaitForLine(string text, TimeSpan limit)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_output)
        {
            if (_output.ToString().Contains(text, StringComparison.Ordinal)) return;
            _awaited.Add((text, seen));
        }
        var ended = _process.WaitForExitAsync();
        var first = Task.WaitAny([seen.Task, ended], limit);
        if (first != 0) throw new TimeoutException($"No line with '{text}' ({(first == 1 ? "the player ended" : "time out")}): {Output}");
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code once the player has ended; fails when it runs past <paramref name="limit"/>.</summary>
    public int Finish(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit)) throw new TimeoutException($"The player did not exit within {limit.TotalSeconds} s: dotnet {Arguments}\n{Output}");
        _process.WaitForExit(); // the process has ended: this only drains the output handlers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
