using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Headless;

/// <summary>No window: a screen of a chosen size, a renderer that draws nothing, input fed by the caller.</summary>
public sealed class HeadlessBackend(int screenWidth = 720, int screenHeight = 1280) : IBackend, IRenderingBackend, IAudioBackend, IInputBackend
{
    public int ScreenWidth { get; set; } = screenWidth;

    public int ScreenHeight { get; set; } = screenHeight;

    public float Dpi { get; set; } = 96f;

    public HeadlessRenderer HeadlessRenderer { get; } = new();

    public IRenderer Renderer => HeadlessRenderer;

    public IAudioDevice Audio { get; } = new HeadlessAudio();

    public bool CloseRequested { get; set; }

    /// <summary>Headless input is reported straight to the World's <see cref="InputState"/> by tests.</summary>
    public void PollInput(InputState input) { }

    public void Apply(DisplaySettings display) { }

    public void Dispose() => Audio.Dispose();
}
