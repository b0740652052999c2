/*
 * Plays a generated clip in a real window, on the real clock, and reads window pixels to see which
 * picture is showing. A small component draws the player's texture into the left 320 x 240 pixels,
 * so one sampled point lies inside the picture and one to its right. Each wait ends on its event
 * or at a time limit, and one more frame is run before a pixel is read.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Video;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>A clip played into its texture and drawn in a real window: the window shows the clip's pictures in turn.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopVideoTests
{
    private sealed class Screen : Component, IDrawable
    {
        public VideoPlayer? Player { get; set; }

        public void Draw(IRenderer renderer)
        {
            // Draws nothing while the player has no texture; the source is the whole texture,
            // stretched to the fixed area.
            if (Player?.Texture is { } t) renderer.DrawTexture(t, new RectF(0, 0, t.Width, t.Height), new RectF(0, 0, 320, 240), Color.White);
        }
    }

    [FfmpegFact]
    public void TheWindowShowsTheClipsPicturesAsItPlays()
    {
        using var backend = new DesktopBackend(new DesktopOptions { FontPath = DemoFont.Path, Title = "video test" });
        using var world = new World(new WorldOptions { Backend = backend, Clock = new RealClock() });
        var tv = world.Scene.Create("tv");
        var player = tv.AddComponent<VideoPlayer>();
        tv.AddComponent<Screen>().Player = player;
        player.Clip = new VideoData("intro", FfmpegClips.RedThenBlue("mp4"));
        var completed = false;
        player.Completed = _ => completed = true;

        player.Play();
        // The time limit makes a clip that never starts fail at the pixel check below instead of
        // hanging the run.
        world.Run(() => player.Texture is { Revision: > 0 } || world.Time.Time > Wait.Limit.TotalSeconds);
        world.RunFrame();
        ColorChecks.AssertNear(Color.Red, backend.ReadPixel(160, 120));
        // x = 360 is 40 pixels past the picture's right edge, so the picture must not spill out of
        // its destination.
        Assert.Equal(Color.Black, backend.ReadPixel(360, 120));

        world.Run(() => completed || world.Time.Time > Wait.Limit.TotalSeconds);
        world.RunFrame();
        // Read after completion: the last picture has to stay in the texture once the clip has
        // ended.
        ColorChecks.AssertNear(new Color(0, 0, 1), backend.ReadPixel(160, 120));
    }
}
