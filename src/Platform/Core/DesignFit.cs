using System.Numerics;

namespace Tamber.Platform.Core;

/// <summary>
/// Where the design space sits in a window at one moment: window pixels per design unit, the window pixel
/// (origin top left) of the design point (0, 0), and the size in design units of the part that is laid out.
/// </summary>
public readonly record struct DesignFit(float Scale, Vector2 Origin, Vector2 Size)
{
    /// <summary>The fit of a <paramref name="design"/>-sized space to a <paramref name="window"/>, both at least a pixel a side.</summary>
    public static DesignFit Of(Vector2 window, Vector2 design, DesignMatch match)
    {
        window = Vector2.Max(window, Vector2.One);
        var scale = match switch
        {
            DesignMatch.Width => window.X / design.X,
            DesignMatch.Height => window.Y / design.Y,
            _ => MathF.Min(window.X / design.X, window.Y / design.Y),
        };
        return match == DesignMatch.Both ? new(scale, (window - design * scale) / 2, design) : new(scale, Vector2.Zero, window / scale);
    }

    /// <summary>The part of the window the laid-out space covers, in window pixels.</summary>
    public RectF Window => new(Origin.X, Origin.Y, Size.X * Scale, Size.Y * Scale);

    /// <summary>True when the laid-out space leaves bars of the window uncovered (half a pixel or more a side).</summary>
    public bool Bars => Origin.X >= 0.5f || Origin.Y >= 0.5f;

    /// <summary>The window pixel at the middle of the laid-out space: the scene's origin.</summary>
    public Vector2 Center => Origin + Size * Scale / 2;

    public Vector2 ToWindow(Vector2 design) => Origin + design * Scale;

    public Vector2 ToDesign(Vector2 window) => (window - Origin) / Scale;
}
