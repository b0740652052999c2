/*
 * Maps the tweenable properties of a display object to and from the parts of a UiTweenValue,
 * keeping no state of its own. UiTweener calls Read once its delay has passed, if it starts from
 * the target, and Write on each update while the target is not disposed. KindOf, Read and Write
 * must agree on which properties use two parts, so a new property needs an arm in both switches
 * and, if it is a vector, a place in KindOf.
 */
namespace Tamber.Platform.Ui.Tweens;

/// <summary>Reads and writes the tweenable properties of display objects.</summary>
public static class UiTweenProperties
{
    public static bool IsDefined(UiTweenProperty property) => Enum.IsDefined(property);

    /// <summary>
    /// Does not validate: an undefined property also gives Number, whereas Read and Write throw for
    /// it.
    /// </summary>
    public static UiTweenValueKind KindOf(UiTweenProperty property) =>
        property is UiTweenProperty.Position or UiTweenProperty.Size or UiTweenProperty.Pivot or UiTweenProperty.Skew ? UiTweenValueKind.Vector2 : UiTweenValueKind.Number;

    /// <summary>
    /// Scale reads only ScaleX: an object scaled 2 by 1 starts from 2, and the first Write then
    /// sets both scales.
    /// </summary>
    public static UiTweenValue Read(UiObject target, UiTweenProperty property) => property switch
    {
        UiTweenProperty.X => new(target.X),
        UiTweenProperty.Y => new(target.Y),
        UiTweenProperty.Position => new(target.X, target.Y),
        UiTweenProperty.Width => new(target.Width),
        UiTweenProperty.Height => new(target.Height),
        UiTweenProperty.Size => new(target.Width, target.Height),
        UiTweenProperty.Alpha => new(target.Alpha),
        UiTweenProperty.Scale => new(target.Scale),
        UiTweenProperty.Rotation => new(target.Rotation),
        UiTweenProperty.ScaleX => new(target.ScaleX),
        UiTweenProperty.ScaleY => new(target.ScaleY),
        UiTweenProperty.Pivot => new(target.Pivot.X, target.Pivot.Y),
        UiTweenProperty.Skew => new(target.SkewX, target.SkewY),
        _ => throw Unknown(property),
    };

    /// <summary>
    /// Writes the value; eases that overshoot (back, elastic) are kept to what the property can be: sizes and the
    /// uniform scale from 0, alpha 0 to 1. Each scale alone may go below 0, which mirrors.
    /// </summary>
    public static void Write(UiObject target, UiTweenProperty property, in UiTweenValue value)
    {
        switch (property)
        {
            case UiTweenProperty.X: target.X = value.X; break;
            // A single number travels in the value's X whatever the property, so Y, Height and
            // ScaleY take value.X too.
            case UiTweenProperty.Y: target.Y = value.X; break;
            case UiTweenProperty.Position: target.SetPosition(value.X, value.Y); break;
            case UiTweenProperty.Width: target.Width = Math.Max(0, value.X); break;
            case UiTweenProperty.Height: target.Height = Math.Max(0, value.X); break;
            case UiTweenProperty.Size: target.SetSize(Math.Max(0, value.X), Math.Max(0, value.Y)); break;
            // An overshoot to 1.1 is written as 1, while the tweener's own Value stays 1.1.
            case UiTweenProperty.Alpha: target.Alpha = Math.Clamp(value.X, 0, 1); break;
            case UiTweenProperty.Scale: target.Scale = Math.Max(0, value.X); break;
            case UiTweenProperty.Rotation: target.Rotation = value.X; break;
            case UiTweenProperty.ScaleX: target.ScaleX = value.X; break;
            case UiTweenProperty.ScaleY: target.ScaleY = value.X; break;
            case UiTweenProperty.Pivot: target.Pivot = new System.Numerics.Vector2(value.X, value.Y); break;
            case UiTweenProperty.Skew: (target.SkewX, target.SkewY) = (value.X, value.Y); break;
            default: throw Unknown(property);
        }
    }

    private static ArgumentOutOfRangeException Unknown(UiTweenProperty property) => new(nameof(property), property, "Unknown tween property.");
}
