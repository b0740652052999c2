/*
 * Plays clips through a VideoPlayer on a World that each test steps by hand. Wait.Frames steps the
 * world until a condition holds, and its frameSeconds sets how much game time each frame adds, so
 * zero-length frames let the decoder deliver while the clip's time stands still. The FFmpeg tests
 * play a clip that is red in its first half and blue in its second, so a pixel's colour tells
 * which half is shown. The last test needs no FFmpeg and runs as a plain Fact.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;
using Tamber.Platform.Video;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Video;

/// <summary>Clips decoded by FFmpeg on a headless World: pictures at their times, the end, loops and the failures.</summary>
public sealed class VideoPlayerTests
{
    private static readonly Color s_blue = new(0, 0, 1);

    [FfmpegTheory]
    [InlineData("mp4")]
    [InlineData("webm")]
    public void PlaysItsPicturesInOrderToTheEndAndSaysSo(string container)
    {
        using var world = new World();
        var player = world.Scene.Create("tv").AddComponent<VideoPlayer>();
        player.Clip = new VideoData("intro", FfmpegClips.RedThenBlue(container));
        var completed = 0;
        player.Completed = _ => completed++;

        player.Play();
        // No game time passes here, so Time can still be checked as exactly 0 after the first
        // picture has arrived.
        Wait.Frames(world, () => player.Texture is { Revision: > 0 }, "the first picture", frameSeconds: 0);
        Assert.Equal((64, 48), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(0, player.Time);
        // Pixel (32, 24) is the centre of the 64 x 48 picture. The colour is compared loosely
        // because video compression does not keep it exact.
        ColorChecks.AssertNear(Color.Red, player.Texture.GetPixel(32, 24));

        Wait.Frames(world, () => completed > 0, "the end of the clip", frameSeconds: 0.05);
        Assert.Equal(1, completed);
        Assert.False(player.IsPlaying);
        // 0.95 leaves one frame of 0.05 s as slack below a length of about one second.
        Assert.True(player.Time >= 0.95, $"the end comes after the last picture, not at {player.Time}");
        Assert.InRange(player.Length, 0.95, 1.05);
        ColorChecks.AssertNear(s_blue, player.Texture.GetPixel(32, 24));
    }

    [FfmpegFact]
    public void ALoopedClipStartsAgainAndStopGoesBackToTheStart()
    {
        using var world = new World();
        var player = world.Scene.Create("tv").AddComponent<VideoPlayer>();
        player.Clip = new VideoData("intro", FfmpegClips.RedThenBlue("mp4"));
        player.Loop = true;
        var completed = 0;
        player.Completed = _ => completed++;

        player.Play();
        // The condition is tested for equality after steps far shorter than the clip, so no frame
        // can jump over the second end.
        Wait.Frames(world, () => completed == 2, "two ends of the looped clip", frameSeconds: 0.05);
        Assert.True(player.IsPlaying);

        player.Stop();
        Assert.Equal((false, 0.0), (player.IsPlaying, player.Time));
        player.Play();
        Wait.Frames(world, () => player.Time > 0, "the clip again", frameSeconds: 0.05);
        // The texture may still hold a picture from before Stop, so red is awaited, with no game
        // time passing that could carry the clip out of its first half.
        Wait.Frames(world, () => player.Time < 0.5 && ColorChecks.IsNear(Color.Red, player.Texture!.GetPixel(32, 24)), "the first half again", frameSeconds: 0);
    }

    [FfmpegFact]
    public void AClipFfmpegCannotReadEndsPlayingWithItsNameInTheLog()
    {
        using var world = new World();
        var log = new List<(string Text, LogKind Kind)>();
        world.Log.Receiver = (text, _, kind) => log.Add((text, kind));
        var player = world.Scene.Create("tv").AddComponent<VideoPlayer>();
        // The head marks the data as MP4, but only zeros follow, so Play itself does not throw and
        // the failure shows while frames are stepped.
        player.Clip = new VideoData("broken", [0, 0, 0, 24, .. "ftypisom"u8, .. new byte[64]]);

        player.Play();
        Wait.Frames(world, () => !player.IsPlaying, "the failure");
        var (text, kind) = Assert.Single(log);
        Assert.Equal(LogKind.Error, kind);
        Assert.StartsWith("video clip 'broken' cannot play: ffprobe could not read video clip 'broken'", text);
        Assert.Null(player.Texture);
    }

    [Fact]
    public void WithoutFfmpegPlayFailsNamingTheFormatAndWhatIsMissing()
    {
        // Pointing FfmpegFolder at an empty folder makes the lookup fail even on a machine that
        // has FFmpeg installed.
        var empty = Directory.CreateTempSubdirectory("tamber-no-ffmpeg-").FullName;
        try
        {
            var options = new WorldOptions();
            options.Video = new VideoOptions { FfmpegFolder = empty };
            using var world = new World(options);
            var player = world.Scene.Create("tv").AddComponent<VideoPlayer>();
            player.Clip = new VideoData("intro", [0, 0, 0, 24, .. "ftypisom"u8, .. new byte[16]]);

            var e = Assert.Throws<NotSupportedException>(player.Play);
            Assert.Equal($"video format MP4 is not supported on the desktop (clip 'intro'): FFmpeg (ffmpeg and ffprobe) was not found in {empty}; install it (Debian: apt-get install ffmpeg)", e.Message);
            Assert.False(player.IsPlaying);
        }
        finally
        {
            // The delete is not recursive, so it throws if anything was written into the folder.
            Directory.Delete(empty);
        }
    }
}
