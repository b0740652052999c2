using Tamber.Platform.Core;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui;

/// <summary>
/// What one frame's drawing of the UI tree shares: the renderer, the screen scale, the frame's time step and
/// number, and the clip and colour filter in force. The clip is in the coordinates of the innermost transform
/// (null inside a turned object: the renderer keeps the clips of the transforms around it).
/// </summary>
internal readonly record struct UiDrawContext(IRenderer Renderer, float Scale, float DeltaTime, long Frame = 0)
{
    public RectF? Clip { get; init; }

    public ColorMatrix? Filter { get; init; }
}
