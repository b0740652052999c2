namespace Tamber.Platform.Core;

/// <summary>A render size asked of the engine: pixels, full screen or not, and the preferred refresh rate in hertz.</summary>
public sealed record RenderResolution(int Width, int Height, bool FullScreen, int RefreshRate);
