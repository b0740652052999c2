using Tamber.Platform.Scenes;

namespace Tamber.Platform.Ui.Tweens;

/// <summary>Advances the toolkit's tweens in the frame moment.</summary>
internal sealed class UiTweenDriver : Component
{
    protected internal override void OnFrame() => World.Singleton<UiToolkit>().Tweens.Update(World.Time.DeltaTime);
}
