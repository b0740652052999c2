using System.Diagnostics;

namespace Tamber.Platform.Video;

/// <summary>The last lines a tool wrote to its error stream, kept while it runs so a failure can say why.</summary>
internal sealed class StderrTail
{
    private const int Lines = 4;
    private readonly Queue<string> _lines = new();

    public StderrTail(Process process)
    {
        process.ErrorDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            lock (_lines)
            {
                if (_lines.Count == Lines) _lines.Dequeue();
                _lines.Enqueue(e.Data.Trim());
            }
        };
        process.BeginErrorReadLine();
    }

    public string Text
    {
        get
        {
            lock (_lines) return _lines.Count == 0 ? "(it said nothing)" : string.Join(" / ", _lines);
        }
    }
}
