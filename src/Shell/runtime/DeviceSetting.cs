using System.Globalization;
using Tamber.Platform.Core;

namespace Tamber.Shell.Runtime;

/// <summary>Lowers the render resolution of large Android screens, keeping their aspect ratio; a service for the game logic.</summary>
public sealed class DeviceSetting
{
    public const int RefreshRate = 45;

    // Crossed on purpose: the first holds the width, the second the height.
    internal int m_scrHei;
    internal int m_scrWid;

    public static DeviceSetting Singleton => World.Current.Singleton<DeviceSetting>();

    public bool Inited { get; private set; }

    public void Initialize()
    {
        if (Inited) return;
        Inited = true;
        ResetScreenSize();
    }

    /// <summary>Computes the render size once per process (on Android only) and asks the engine for it.</summary>
    public void ResetScreenSize()
    {
        var world = World.Current;
        if (world.Platform != DevicePlatform.Android) return;
        if (m_scrHei == 0 || m_scrWid == 0)
        {
            var (screenW, screenH) = (world.ScreenWidth, world.ScreenHeight);
            var (w, h) = RenderSize(screenW, screenH);
            m_scrHei = w;
            m_scrWid = h;
            Debugger.Log(string.Create(CultureInfo.InvariantCulture, $"Screen Size: {screenW} x {screenH} --> {w} x {h}"));
        }
        world.Display.Resolution = new RenderResolution(m_scrHei, m_scrWid, FullScreen: true, RefreshRate);
        world.Backend.Apply(world.Display);
    }

    internal static (int Width, int Height) RenderSize(int screenW, int screenH)
    {
        var w = screenW <= 640 ? screenW : screenW <= 720 ? 640 : 720;
        if (screenW / 1.5 > w) w = (int)(screenW / 1.5f);
        var h = (int)((float)screenH / screenW * w);
        return (w, h);
    }
}
