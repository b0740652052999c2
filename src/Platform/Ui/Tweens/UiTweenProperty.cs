namespace Tamber.Platform.Ui.Tweens;

/// <summary>A property of a display object that a tween or a transition moves; the numbers are stored in UI package descriptions.</summary>
public enum UiTweenProperty : byte
{
    X = 0,
    Y = 1,
    /// <summary>X and Y together, as a 2D vector.</summary>
    Position = 2,
    Width = 3,
    Height = 4,
    /// <summary>Width and height together, as a 2D vector.</summary>
    Size = 5,
    Alpha = 6,
    /// <summary>Both scales at once.</summary>
    Scale = 7,
    /// <summary>Degrees, clockwise.</summary>
    Rotation = 8,
    ScaleX = 9,
    ScaleY = 10,
    /// <summary>The pivot's two fractions together, as a 2D vector.</summary>
    Pivot = 11,
    /// <summary>The two skews together (degrees), as a 2D vector.</summary>
    Skew = 12,
}
