using Tamber.Platform.Core;

namespace Tamber.Platform.Ui.Filters;

/// <summary>
/// Transforms the colours of what it filters: brightness, contrast, saturation and hue (applied in that
/// order), then an optional matrix of its own.
/// </summary>
public sealed class UiColorFilter : UiFilter
{
    private float _brightness, _contrast, _saturation, _hue;
    private ColorMatrix _custom = ColorMatrix.Identity;

    /// <summary>The transform drawn with.</summary>
    public ColorMatrix Matrix { get; private set; } = ColorMatrix.Identity;

    /// <summary>−1 (black) to 1 (white), 0 unchanged.</summary>
    public float Brightness
    {
        get => _brightness;
        set => Set(ref _brightness, value, -1, 1, nameof(Brightness));
    }

    /// <summary>−1 (flat grey) to 1 (twice the contrast), 0 unchanged.</summary>
    public float Contrast
    {
        get => _contrast;
        set => Set(ref _contrast, value, -1, 1, nameof(Contrast));
    }

    /// <summary>−1 (grey) to 1 (twice as saturated), 0 unchanged.</summary>
    public float Saturation
    {
        get => _saturation;
        set => Set(ref _saturation, value, -1, 1, nameof(Saturation));
    }

    /// <summary>Degrees the hues turn, −180 to 180.</summary>
    public float Hue
    {
        get => _hue;
        set => Set(ref _hue, value, -180, 180, nameof(Hue));
    }

    /// <summary>A matrix applied after the adjustments (<see cref="ColorMatrix.FromValues"/>'s 20 values).</summary>
    public ColorMatrix CustomMatrix
    {
        get => _custom;
        set
        {
            _custom = value;
            Rebuild();
        }
    }

    /// <summary>Back to drawing colours as they are.</summary>
    public void Reset()
    {
        _brightness = _contrast = _saturation = _hue = 0;
        _custom = ColorMatrix.Identity;
        Rebuild();
    }

    private void Set(ref float field, float value, float min, float max, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, $"{name} must be a finite number, not {value}.");
        field = Math.Clamp(value, min, max);
        Rebuild();
    }

    private void Rebuild() =>
        Matrix = _custom.After(ColorMatrix.Hue(_hue).After(ColorMatrix.Saturation(_saturation).After(ColorMatrix.Contrast(_contrast).After(ColorMatrix.Brightness(_brightness)))));
}
