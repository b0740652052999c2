using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;

namespace Tamber.Platform.Archives;

/// <summary>
/// One built-in resource being read and decoded off the main thread, by its file's extension: pictures
/// become a <see cref="Texture"/>, WAV and Ogg files a <see cref="SoundClip"/>, anything else a <see cref="TextData"/>.
/// </summary>
public sealed class BuiltInLoad : IPendingOperation
{
    private readonly PendingWork<(Asset? Asset, string? Error)> _work;

    internal BuiltInLoad(string name, Func<string, string?> find, Func<string, byte[]> read)
    {
        Name = name;
        _work = PendingWork<(Asset?, string?)>.Run(() => Load(find, read));
    }

    public string Name { get; }

    public bool IsDone => _work.IsDone;

    /// <summary>The decoded resource once done; null when the package has none of that name or it does not decode.</summary>
    public Asset? Asset => _work.Value.Asset;

    /// <summary>Why <see cref="Asset"/> is null, naming the resource; null on success.</summary>
    public string? Error => _work.Error is { } e ? $"Built-in resource {Name} cannot be loaded: {e.GetType().Name}: {e.Message}" : _work.Value.Error;

    private (Asset?, string?) Load(Func<string, string?> find, Func<string, byte[]> read)
    {
        string? entry = null;
        try
        {
            entry = find(Name);
            return entry == null ? (null, $"No built-in resource {Name}") : (Decode(read(entry), entry), null);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return (null, $"Built-in resource {entry ?? Name} cannot be loaded: {e.Message}");
        }
    }

    private Asset Decode(byte[] bytes, string entry)
    {
        var extension = Path.GetExtension(entry).ToLowerInvariant();
        return extension switch
        {
            ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" or ".gif" => Texture.Decode(bytes, Name),
            ".wav" or ".ogg" => AudioDecoder.Decode(bytes, Name),
            ".mp4" or ".webm" => new VideoData(Name, bytes),
            ".glb" => new ModelData(Name, bytes),
            _ => new TextData(bytes) { Name = Name },
        };
    }
}
