using Tamber.Platform.Audio;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Core;

/// <summary>What a World needs from its surroundings: a screen to draw on, input, and sound.</summary>
public interface IBackend : IDisposable
{
    /// <summary>Screen (window) size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen; 96 where the system reports no scale.</summary>
    float Dpi => 96f;

    IRenderer Renderer { get; }

    IAudioDevice Audio { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reports the current key, mouse and touch state to <paramref name="input"/>; called at the start of each frame.</summary>
    void PollInput(InputState input);

    /// <summary>Applies display settings that the backend honours (vertical sync, for example).</summary>
    void Apply(DisplaySettings display);

    /// <summary>Called by the World that drives this backend: work the backend must do on the main thread is posted there.</summary>
    void Attach(MainThreadQueue mainThread) { }
}
