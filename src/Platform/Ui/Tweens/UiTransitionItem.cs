namespace Tamber.Platform.Ui.Tweens;

/// <summary>
/// One step of a transition: at <see cref="Time"/> seconds after the start, move the target child's property to
/// <see cref="To"/> over <see cref="Duration"/> seconds (0: set it at once), from <see cref="From"/> or, without one,
/// from the value it has then. A null <see cref="Target"/> is the component itself.
/// </summary>
public sealed record UiTransitionItem(string? Target, UiTweenProperty Property, float Time, float Duration, UiEase Ease, UiTweenValue? From, UiTweenValue To);
