using System.Diagnostics;

namespace Tamber.EndToEnd.Tests.HotUpdate;

/// <summary>The forced-update child program, started as its own process so that it can be killed at any moment.</summary>
internal sealed class UpdateChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _output = new();

    public UpdateChildProcess(string dataFolder, string listUrl, string filesUrl, string version)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(UpdateChild.Program).Assembly.Location);
        foreach (var a in new[] { dataFolder, listUrl, filesUrl, version }) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        _process.OutputDataReceived += Collect;
        _process.ErrorDataReceived += Collect;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>Waits up to <paramref name="time"/> for the end; true when it ended.</summary>
    public bool WaitFor(TimeSpan time) => _process.WaitForExit(time);

    /// <summary>SIGKILL: the process gets no chance to tidy up.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>The exit code once ended within the limit; a run that does not end is killed and fails.</summary>
    public int Finish(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            throw new TimeoutException("The update child did not end:\n" + Output);
        }
        _process.WaitForExit(TimeSpan.FromSeconds(30)); // drains the output handlers
        return _process.ExitCode;
    }

    private void Collect(object _, DataReceivedEventArgs e)
    {
        if (e.Data == null) return;
        lock (_output) _output.Append(e.Data).Append('\n');
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
