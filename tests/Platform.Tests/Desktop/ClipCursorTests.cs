/*
 * Checks how ClipCursor copies a clip's interleaved samples into buffers of any size, keeping its
 * place between calls to Fill. Past the end it either writes silence and reports Finished, or
 * wraps to the start when Loop is set.
 */
using Tamber.Platform.Audio;
using Tamber.Platform.Desktop.Audio;

namespace Tamber.Platform.Tests.Desktop;

public sealed class ClipCursorTests
{
    // Three stereo frames: (1, -1), (2, -2), (3, -3).
    private static SoundClip Clip() => new([1, -1, 2, -2, 3, -3], channels: 2, sampleRate: 8000);

    [Fact]
    public void PlaysToTheEndThenFillsSilence()
    {
        var cursor = new ClipCursor(Clip());
        var buffer = new float[4];

        cursor.Fill(buffer);
        Assert.Equal([1, -1, 2, -2], buffer);
        Assert.False(cursor.Finished);

        cursor.Fill(buffer);
        // One stereo frame was left, so the second half of the buffer is zeroed rather than
        // keeping old samples.
        Assert.Equal([3, -3, 0, 0], buffer);
        Assert.True(cursor.Finished);

        cursor.Fill(buffer);
        Assert.Equal([0, 0, 0, 0], buffer);

        cursor.Rewind();
        Assert.False(cursor.Finished);
    }

    [Fact]
    public void LoopingWrapsWithoutAGap()
    {
        var cursor = new ClipCursor(Clip()) { Loop = true };
        var buffer = new float[10];

        cursor.Fill(buffer);

        // Ten samples are five frames: three to the end, then two from the start, which leaves
        // Frame at 2.
        Assert.Equal([1, -1, 2, -2, 3, -3, 1, -1, 2, -2], buffer);
        Assert.Equal(2, cursor.Frame);
        Assert.False(cursor.Finished);
    }

    [Fact]
    public void AnEmptyLoopingClipIsSilence()
    {
        var cursor = new ClipCursor(new SoundClip([], 1, 8000)) { Loop = true };
        // Starts non-zero so that the zeros below must have been written by Fill.
        var buffer = new float[] { 5, 5 };

        cursor.Fill(buffer);

        Assert.Equal([0, 0], buffer);
    }
}
