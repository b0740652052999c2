/*
 * Holds the record ResManager keeps for a loaded name, the pool such records are recycled through,
 * and the rule that turns a type number or a file extension into the class of object expected. A
 * record goes from getFromPool to its user and back through returnToPool, which clears it before
 * pushing it. LoadResInfo derives from it for pending requests and has a pool of its own.
 */
using Tamber.Platform.Archives;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;

namespace Tamber.Shell.Resources;

/// <summary>One loaded resource of the resource manager, recycled through a pool.</summary>
public class ResInfo
{
    public string? oriUrl;
    public Type? type;
    public int reference;
    public object? res;

    /// <summary>Counted from a packed holder: the bundle manager never held it, so it is not given back there.</summary>
    internal bool packed;

    private sealed class ProcessState
    {
        public readonly Stack<ResInfo> Pool = new();
        public Dictionary<string, Type>? Extensions;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    /// <summary>
    /// Resets only res and packed; oriUrl, type and reference keep their old values, so whoever
    /// takes a record from the pool must set them.
    /// </summary>
    public virtual void Clear()
    {
        res = null;
        packed = false;
    }

    public static ResInfo getFromPool() => State.Pool.TryPop(out var info) ? info : new ResInfo();

    public static void returnToPool(ResInfo info)
    {
        info.Clear();
        State.Pool.Push(info);
    }

    internal static int PoolCount => State.Pool.Count;

    /// <summary>The object kind a request expects: from the type number, else from the name's extension (null when unknown).</summary>
    public static Type? assertType(int type, string resName)
    {
        // Numbers without a case, such as -1, 0 or 7, fall through to the extension lookup; for a
        // listed number the name is not looked at.
        switch ((EResType)type)
        {
            case EResType.Text:
            case EResType.Buffer: return typeof(TextData);
            case EResType.Texture: return typeof(Texture);
            case EResType.AssetBundle: return typeof(AssetArchive);
            case EResType.Audio: return typeof(SoundClip);
            case EResType.Video: return typeof(VideoData);
        }
        var dot = resName.LastIndexOf('.');
        if (dot < 0) return null;
        var extensions = State.Extensions ??= new Dictionary<string, Type>(StringComparer.Ordinal)
        {
            [".txt"] = typeof(TextData),
            [".js"] = typeof(TextData),
            [".json"] = typeof(TextData),
            [".bytes"] = typeof(TextData),
            [".png"] = typeof(Texture),
            [".jpg"] = typeof(Texture),
            [".jpeg"] = typeof(Texture),
            [".ktx"] = typeof(Texture),
            [".pvr"] = typeof(Texture),
            [".ab"] = typeof(AssetArchive),
            [".ib"] = typeof(AssetArchive),
            [".mp3"] = typeof(SoundClip),
            [".ogg"] = typeof(SoundClip),
            [".wav"] = typeof(SoundClip),
            [".mp4"] = typeof(VideoData),
            [".webm"] = typeof(VideoData),
            [".glb"] = typeof(ModelData),
            [".asset"] = typeof(SkeletonData),
        };
        // "ui/Logo.PNG" is cut to ".PNG", lowered to ".png" and gives Texture; "v1.2/logo" is cut
        // to ".2/logo", which matches no key and gives null.
        return extensions.GetValueOrDefault(resName[dot..].ToLowerInvariant());
    }
}
