namespace Tamber.Platform.Ui.Tweens;

/// <summary>Reads and writes the tweenable properties of display objects.</summary>
public static class UiTweenProperties
{
    public static bool IsDefined(UiTweenProperty property) => Enum.IsDefined(property);

    public static UiTweenValueKind KindOf(UiTweenProperty property) =>
        property is UiTweenProperty.Position or UiTweenProperty.Size ? UiTweenValueKind.Vector2 : UiTweenValueKind.Number;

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
        _ => throw Unknown(property),
    };

    public static void Write(UiObject target, UiTweenProperty property, in UiTweenValue value)
    {
        switch (property)
        {
            case UiTweenProperty.X: target.X = value.X; break;
            case UiTweenProperty.Y: target.Y = value.X; break;
            case UiTweenProperty.Position: target.SetPosition(value.X, value.Y); break;
            case UiTweenProperty.Width: target.Width = value.X; break;
            case UiTweenProperty.Height: target.Height = value.X; break;
            case UiTweenProperty.Size: target.SetSize(value.X, value.Y); break;
            case UiTweenProperty.Alpha: target.Alpha = value.X; break;
            case UiTweenProperty.Scale: target.Scale = value.X; break;
            default: throw Unknown(property);
        }
    }

    private static ArgumentOutOfRangeException Unknown(UiTweenProperty property) => new(nameof(property), property, "Unknown tween property.");
}
