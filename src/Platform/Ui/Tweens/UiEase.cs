namespace Tamber.Platform.Ui.Tweens;

/// <summary>How a tween moves from its start to its end value over its duration.</summary>
public enum UiEase
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    SineIn, SineOut, SineInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    BounceIn, BounceOut, BounceInOut,
}
