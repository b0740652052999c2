using System.Runtime.InteropServices;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// The drawing calls of the frame being made and of the last one drawn, so that a frame that repeats the
/// last one exactly (same size, clear colour and calls) need not be drawn again.
/// </summary>
internal sealed class FrameRecording
{
    private List<DrawCommand> _current = [];
    private List<DrawCommand> _last = [];
    private (int Width, int Height, Color Clear) _currentFrame;
    private (int Width, int Height, Color Clear)? _lastFrame;

    public IReadOnlyList<DrawCommand> Commands => _current;

    public int Width => _currentFrame.Width;

    public int Height => _currentFrame.Height;

    public Color Clear => _currentFrame.Clear;

    public void Begin(int width, int height, Color clear)
    {
        _current.Clear();
        _currentFrame = (width, height, clear);
    }

    public void Add(in DrawCommand command) => _current.Add(command);

    /// <summary>True when the frame just recorded draws exactly what the last drawn one did.</summary>
    public bool RepeatsLast() =>
        _lastFrame == _currentFrame && CollectionsMarshal.AsSpan(_current).SequenceEqual(CollectionsMarshal.AsSpan(_last));

    /// <summary>The frame just recorded has been drawn: it becomes the one later frames are compared with.</summary>
    public void MarkDrawn()
    {
        (_last, _current) = (_current, _last);
        _lastFrame = _currentFrame;
    }

    /// <summary>The next frame is drawn whatever it repeats.</summary>
    public void Forget() => _lastFrame = null;
}
