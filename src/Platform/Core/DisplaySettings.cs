namespace Tamber.Platform.Core;

/// <summary>Engine-wide display and power settings of a World.</summary>
public sealed class DisplaySettings
{
    /// <summary>The value of <see cref="SleepTimeout"/> that keeps the screen from ever dimming.</summary>
    public const int NeverSleep = -1;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> for never.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Keep running the loop while the window is not focused.</summary>
    public bool RunInBackground { get; set; }

    /// <summary>0 switches vertical sync off; 1 waits for every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>Frames per second the player's loop aims at; -1 for as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The render size asked for; null renders at the screen's size. The desktop backends render at the window's size.</summary>
    public RenderResolution? Resolution { get; set; }
}
