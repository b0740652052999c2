using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui;

/// <summary>What one frame's drawing of the UI tree shares: the renderer, the screen scale and the frame's time step.</summary>
internal readonly record struct UiDrawContext(IRenderer Renderer, float Scale, float DeltaTime);
