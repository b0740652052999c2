using System.Text;

namespace Tamber.Platform.Storage;

/// <summary>
/// Writes a UTF-8 text file whole: text is gathered in memory and each flush replaces the file
/// atomically, so a crash leaves the old content or the new, never a torn file.
/// </summary>
public sealed class TextFileWriter : IDisposable
{
    private readonly StringBuilder _text = new();

    /// <summary>Starts empty, or from the file's current text when <paramref name="append"/> is set and it exists.</summary>
    public TextFileWriter(string path, bool append)
    {
        Path = path;
        if (append && File.Exists(path)) _text.Append(Utf8Text.Decode(File.ReadAllBytes(path)));
    }

    public string Path { get; }

    public bool IsClosed { get; private set; }

    public void Write(string? text) => Open().Append(text);

    public void WriteLine(string? text) => Open().Append(text).Append('\n');

    public void Flush()
    {
        Open();
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (folder != null) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllText(Path, _text.ToString());
    }

    /// <summary>Flushes and closes; closing again does nothing.</summary>
    public void Dispose()
    {
        if (IsClosed) return;
        Flush();
        IsClosed = true;
    }

    private StringBuilder Open() => IsClosed ? throw new ObjectDisposedException(nameof(TextFileWriter), $"The writer of {Path} is closed.") : _text;
}
