namespace Tamber.Platform.Ui.Filters;

/// <summary>Blurs what it filters by <see cref="Radius"/> design units.</summary>
public sealed class UiBlurFilter : UiFilter
{
    /// <summary>Radii beyond this are drawn at it.</summary>
    public const float MaxRadius = 64;

    private float _radius = 4;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(Radius), $"A blur radius is a number from 0 to {MaxRadius}, not {value}.");
            _radius = Math.Min(value, MaxRadius);
        }
    }
}
