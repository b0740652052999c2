namespace Tamber.Platform.Core;

/// <summary>
/// What a World needs from its surroundings: a screen of a size that can be closed. A backend also draws,
/// plays and reads input through the interfaces of those layers (<c>IRenderingBackend</c>,
/// <c>IAudioBackend</c>, <c>IInputBackend</c>), reached as <c>backend.Renderer</c>, <c>backend.Audio</c>.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Screen (window) size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Dots per inch of the screen; 96 where the system reports no scale.</summary>
    float Dpi => 96f;

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Applies display settings that the backend honours (vertical sync, for example).</summary>
    void Apply(DisplaySettings display);

    /// <summary>Called by the World that drives this backend: work the backend must do on the main thread is posted there.</summary>
    void Attach(MainThreadQueue mainThread) { }
}
