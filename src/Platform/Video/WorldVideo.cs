using Tamber.Platform.Core;

namespace Tamber.Platform.Video;

/// <summary>The video decoding of a World and the options it is built with.</summary>
public static class WorldVideo
{
    extension(World world)
    {
        /// <summary>FFmpeg as this World found it, looked up once.</summary>
        public FfmpegTools Video => world.Singleton(static w => FfmpegTools.Find(w.Options.Video));
    }

    extension(WorldOptions options)
    {
        public VideoOptions Video
        {
            get => options.Part<VideoOptions>() ?? new VideoOptions();
            set => options.SetPart(value);
        }
    }
}
