using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tamber.Platform.Video;

/// <summary>
/// The pictures of one clip as FFmpeg decodes them to RGBA, read on a thread of their own into a queue of a few
/// pooled frames: the decoder waits while the queue is full, so memory holds frames, never the clip.
/// </summary>
internal sealed class VideoFrameStream : IDisposable
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    public const int Ahead = 3;

    private readonly Process _process;
    private readonly BlockingCollection<byte[]> _frames = new(Ahead);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _reader;
    private readonly StderrTail _errors;
    private volatile string? _failure;

    public VideoFrameStream(FfmpegTools tools, string file, VideoInfo info)
    {
        FrameBytes = info.Width * info.Height * 4;
        _process = tools.StartFfmpeg(["-v", "error", "-nostdin", "-i", file, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        _errors = new StderrTail(_process);
        _reader = new Thread(Read) { IsBackground = true, Name = "video frames" };
        _reader.Start();
    }

    public int FrameBytes { get; }

    /// <summary>True once the decoder has ended and every frame it made was taken.</summary>
    public bool IsFinished => _frames.IsCompleted;

    /// <summary>Frames decoded and waiting to be shown.</summary>
    public int Ready => _frames.Count;

    /// <summary>Why decoding ended early, or null.</summary>
    public string? Failure => _failure;

    /// <summary>The next decoded frame, if one is ready; give it back with <see cref="Return"/>.</summary>
    public bool TryTake(out byte[] frame) => _frames.TryTake(out frame!);

    public static void Return(byte[] frame) => ArrayPool<byte>.Shared.Return(frame);

    private void Read()
    {
        var output = _process.StandardOutput.BaseStream;
        try
        {
            while (true)
            {
                var frame = ArrayPool<byte>.Shared.Rent(FrameBytes);
                if (!ReadFrame(output, frame))
                {
                    Return(frame);
                    break;
                }
                _frames.Add(frame, _stop.Token);
            }
            _process.WaitForExit();
            if (_process.ExitCode != 0) _failure = $"ffmpeg ended with exit code {_process.ExitCode}: {_errors.Text}";
        }
        catch (OperationCanceledException) { }
        catch (IOException e) when (!_stop.IsCancellationRequested)
        {
            _failure = e.Message;
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        finally
        {
            _frames.CompleteAdding();
        }
    }

    /// <summary>Fills one frame; false at the end of the stream (a partial frame at the end is dropped).</summary>
    private bool ReadFrame(Stream output, byte[] frame)
    {
        var filled = 0;
        while (filled < FrameBytes)
        {
            var n = output.Read(frame, filled, FrameBytes - filled);
            if (n == 0) return false;
            filled += n;
        }
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        // The killed decoder closes its output, so the reader ends at once; the bound only guards a wedged pipe.
        _reader.Join(TimeSpan.FromSeconds(10));
        while (_frames.TryTake(out var frame)) Return(frame);
        _process.Dispose();
        _frames.Dispose();
        _stop.Dispose();
    }
}
