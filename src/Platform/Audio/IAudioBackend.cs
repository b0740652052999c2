using Tamber.Platform.Core;

namespace Tamber.Platform.Audio;

/// <summary>A backend that plays sound.</summary>
public interface IAudioBackend
{
    IAudioDevice Audio { get; }
}

/// <summary>The sound device of a World's backend.</summary>
public static class BackendAudio
{
    extension(IBackend backend)
    {
        /// <summary>What the backend plays sounds on.</summary>
        public IAudioDevice Audio => backend is IAudioBackend sound
            ? sound.Audio
            : throw new NotSupportedException($"{backend.GetType().Name} plays nothing: it has no sound device.");
    }
}
