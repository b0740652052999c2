using System.Numerics;

namespace Tamber.Platform.Core;

/// <summary>
/// The space the scene and the UI are laid out in, in design units, and how it meets the window
/// (<see cref="DesignMatch"/>). One per World; the fit follows the window's size every time it is asked for.
/// </summary>
public sealed class DesignSpace
{
    public float Width { get; private set; } = 720;

    public float Height { get; private set; } = 1280;

    public DesignMatch Match { get; private set; } = DesignMatch.Width;

    public void Set(int width, int height, DesignMatch match)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Match = match;
    }

    public DesignFit FitTo(int windowWidth, int windowHeight) => DesignFit.Of(new Vector2(windowWidth, windowHeight), new Vector2(Width, Height), Match);
}

/// <summary>A World's design space and its fit to the window now.</summary>
public static class WorldDesignSpace
{
    extension(World world)
    {
        public DesignSpace DesignSpace => world.Singleton<DesignSpace>();

        public DesignFit DesignFit => world.DesignSpace.FitTo(world.ScreenWidth, world.ScreenHeight);
    }
}
