/*
 * Checks the order in which two colour matrices combine and how their twenty values are laid out.
 */
using Tamber.Platform.Core;

namespace Tamber.Platform.Tests.Rendering;

public class ColorMatrixTests
{
    [Fact]
    public void AfterAppliesTheFirstTransformFirst()
    {
        var grey = new Color(0.2f, 0.2f, 0.2f);
        var brighter = ColorMatrix.Brightness(0.5f);
        var contrast = ColorMatrix.Contrast(1);

        // Brightness first: 0.2 + 0.5 = 0.7, then contrast doubles the distance from 0.5, giving
        // 0.9. The other way round it is -0.1 + 0.5 = 0.4, so the value between must not be
        // clamped at zero.
        Assert.Equal(0.9f, contrast.After(brighter).Apply(grey).R, 4);
        Assert.Equal(0.4f, brighter.After(contrast).Apply(grey).R, 4);
        Assert.Equal(grey, ColorMatrix.Hue(0).Apply(grey));
        Assert.Equal(grey, ColorMatrix.Saturation(-1).Apply(grey));
    }

    [Fact]
    public void ValuesGoRowByRowWithTheOffsetLast()
    {
        float[] swap = [0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 0.5f, 0, 0, 0, 1, 0];
        var m = ColorMatrix.FromValues(swap);

        Assert.Equal(swap, m.ToValues());
        // Red takes the old blue, 0.75; green stays; blue takes the old red plus the offset, 0.25
        // + 0.5.
        Assert.Equal(new Color(0.75f, 0.5f, 0.75f, 1f), m.Apply(new Color(0.25f, 0.5f, 0.75f)));
        Assert.Throws<ArgumentException>(() => ColorMatrix.FromValues(new float[19]));
    }
}
