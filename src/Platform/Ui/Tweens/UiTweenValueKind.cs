namespace Tamber.Platform.Ui.Tweens;

/// <summary>Which parts of a <see cref="UiTweenValue"/> a tween uses.</summary>
public enum UiTweenValueKind
{
    Number,
    Vector2,
    Color,
}
