using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;

namespace Tamber.Platform.Archives;

/// <summary>
/// One built-in resource being read and decoded off the main thread, by its file's extension: pictures
/// become a <see cref="Texture"/>, WAV and Ogg files a <see cref="SoundClip"/>, anything else a <see cref="TextData"/>.
/// </summary>
public sealed class BuiltInLoad : IPendingOperation
{
    private volatile bool _done;

    internal BuiltInLoad(string name) => Name = name;

    public string Name { get; }

    public bool IsDone => _done;

    /// <summary>The decoded resource once done; null when the package has none of that name or it does not decode.</summary>
    public Asset? Asset { get; private set; }

    /// <summary>Why <see cref="Asset"/> is null, naming the resource; null on success.</summary>
    public string? Error { get; private set; }

    internal void Run(Func<string, string?> find, Func<string, byte[]> read)
    {
        string? entry = null;
        try
        {
            entry = find(Name);
            if (entry == null) Error = $"No built-in resource {Name}";
            else Asset = Decode(read(entry), entry);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Error = $"Built-in resource {entry ?? Name} cannot be loaded: {e.Message}";
        }
        finally
        {
            _done = true;
        }
    }

    private Asset Decode(byte[] bytes, string entry)
    {
        var extension = Path.GetExtension(entry).ToLowerInvariant();
        return extension switch
        {
            ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tga" or ".gif" => Texture.Decode(bytes, Name),
            ".wav" or ".ogg" => AudioDecoder.Decode(bytes, Name),
            _ => new TextData(bytes) { Name = Name },
        };
    }
}
