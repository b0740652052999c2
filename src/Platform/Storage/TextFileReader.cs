namespace Tamber.Platform.Storage;

/// <summary>Reads a UTF-8 text file line by line or whole; a leading byte-order mark is skipped.</summary>
public sealed class TextFileReader : IDisposable
{
    private readonly StreamReader _reader;

    public TextFileReader(string path)
    {
        Path = path;
        _reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
    }

    public string Path { get; }

    public bool IsClosed { get; private set; }

    public bool EndOfStream => Open().EndOfStream;

    /// <summary>The next line without its line end, or null at the end of the file.</summary>
    public string? ReadLine() => Open().ReadLine();

    public string ReadToEnd() => Open().ReadToEnd();

    public void Dispose()
    {
        IsClosed = true;
        _reader.Dispose();
    }

    private StreamReader Open() => IsClosed ? throw new ObjectDisposedException(nameof(TextFileReader), $"The reader of {Path} is closed.") : _reader;
}
