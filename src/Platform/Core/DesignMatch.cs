namespace Tamber.Platform.Core;

/// <summary>How the design space meets the window.</summary>
public enum DesignMatch
{
    /// <summary>The design's width fills the window's; the design space reaches as far down as the window.</summary>
    Width,

    /// <summary>The design's height fills the window's; the design space reaches as far across as the window.</summary>
    Height,

    /// <summary>The whole design fits, centred, with bars where the window is wider or taller.</summary>
    Both,
}
