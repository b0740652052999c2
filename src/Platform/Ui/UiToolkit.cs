using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>
/// The UI toolkit of one World: loaded packages, the resource hook, branch, fonts and the screen root.
/// Malformed descriptions and failed look-ups are logged to the World's log and answer null.
/// </summary>
public sealed class UiToolkit
{
    private readonly World _world = World.Current;
    private readonly Dictionary<string, UiPack> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiPack> _byId = new(StringComparer.Ordinal);
    private readonly Dictionary<UiPackItem, UiBitmapFont?> _bitmapFonts = [];
    private readonly Dictionary<string, byte[]> _fonts = new(StringComparer.Ordinal);
    private readonly UiObjectBuilder _builder;
    private UiScreen? _screen;

    public UiToolkit()
    {
        _builder = new UiObjectBuilder(this);
        Tweens = new UiTweenEngine(_world);
    }

    private readonly Dictionary<Assets.RenderTexture, UiObject> _captures = [];

    /// <summary>The text input that takes the keyboard, or null.</summary>
    public UiTextInput? Focus
    {
        get => _focus is { IsDisposed: false } f ? f : null;
        set
        {
            if (_focus == value) return;
            var previous = _focus;
            _focus = value;
            previous?.OnFocusChanged();
            value?.OnFocusChanged();
        }
    }

    private UiTextInput? _focus;

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="target"/> each frame from now on, before the UI
    /// is drawn, at one pixel a design unit with the source's top-left corner at the texture's. The source
    /// need not be on the screen. A texture takes one source; a new one replaces the old.
    /// </summary>
    public void RenderInto(Assets.RenderTexture target, UiObject source)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        if (target.IsDestroyed) throw new ObjectDisposedException(target.ToString(), $"{target} was destroyed and cannot be drawn into.");
        if (source.IsDisposed) throw new ObjectDisposedException(source.ToString(), $"{source} was disposed and cannot be drawn.");
        _captures[target] = source;
    }

    /// <summary>Stops drawing into <paramref name="target"/>; its pixels stay as last drawn.</summary>
    public bool StopRendering(Assets.RenderTexture target) => _captures.Remove(target);

    /// <summary>The object drawn into <paramref name="target"/> each frame, or null.</summary>
    public UiObject? RenderSource(Assets.RenderTexture target) => _captures.GetValueOrDefault(target);

    /// <summary>Draws every live capture into its texture; those whose texture or source is gone are dropped.</summary>
    internal void DrawCaptures(Rendering.IRenderer renderer, float deltaTime, long frame)
    {
        if (_captures.Count == 0) return;
        foreach (var (target, source) in _captures.ToArray())
        {
            if (target.IsDestroyed || source.IsDisposed)
            {
                _captures.Remove(target);
                continue;
            }
            renderer.BeginTarget(target);
            try
            {
                source.DrawFiltered(new UiDrawContext(renderer, 1f, deltaTime, frame), new System.Numerics.Vector2(-source.X, -source.Y), 1f);
            }
            finally
            {
                renderer.EndTarget();
            }
        }
    }

    /// <summary>The toolkit of the current World.</summary>
    public static UiToolkit Current => World.Current.Singleton<UiToolkit>();

    /// <summary>The running tweens, advanced each frame.</summary>
    public UiTweenEngine Tweens { get; }

    /// <summary>Supplies the files of packages added by path; see <see cref="UiResourceHook"/>.</summary>
    public UiResourceHook? ResourceHook { get; set; }

    /// <summary>The branch whose item variants replace the items that have one; null for none.</summary>
    public string? Branch { get; set; }

    /// <summary>The font name texts use when they name none.</summary>
    public string? DefaultFont { get; set; }

    public IReadOnlyCollection<UiPack> Packages => _byName.Values;

    /// <summary>The root that draws the UI and passes clicks to it; made on first use.</summary>
    public UiScreen Screen
    {
        get
        {
            if (_screen is { IsDestroyed: false }) return _screen;
            var obj = _world.Scene.Create("UiScreen");
            obj.KeepAcrossScenes = true;
            _screen = obj.AddComponent<UiScreen>();
            return _screen;
        }
    }

    /// <summary>
    /// Adds the package whose description the resource hook supplies (as bytes or <see cref="TextData"/>) for <paramref name="path"/> + "_fui" + ".bytes";
    /// its atlases are asked of the hook by the same path's folder. Answers the package already added under that name, if any.
    /// </summary>
    public UiPack? AddPackage(string path)
    {
        var name = path + UiFormat.DescriptionSuffix;
        object? found;
        try
        {
            found = ResourceHook?.Invoke(name, UiFormat.DescriptionExtension, typeof(byte[]), out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"UI package '{path}': the resource hook failed for '{name}{UiFormat.DescriptionExtension}': {e.Message}");
            return null;
        }
        var bytes = found switch
        {
            byte[] raw => raw,
            TextData data when !data.IsDestroyed => data.Bytes,
            _ => null,
        };
        if (bytes == null)
        {
            Log($"UI package '{path}': the description '{name}{UiFormat.DescriptionExtension}' is not available{(ResourceHook == null ? " (no resource hook is set)" : "")}.");
            return null;
        }
        return AddPackage(bytes, path, ResourceHook);
    }

    /// <summary>Adds a package from its description bytes; <paramref name="hook"/> supplies its atlases.</summary>
    public UiPack? AddPackage(byte[] description, string path, UiResourceHook? hook)
    {
        UiPack pack;
        try
        {
            pack = UiPack.Read(this, description, path, hook);
        }
        catch (InvalidDataException e)
        {
            Log(e.Message);
            return null;
        }
        if (_byName.TryGetValue(pack.Name, out var existing)) return existing;
        if (_byId.ContainsKey(pack.Id))
        {
            Log($"UI package '{pack.Name}' ('{path}'): another package already uses the id '{pack.Id}'.");
            return null;
        }
        _byName[pack.Name] = pack;
        _byId[pack.Id] = pack;
        return pack;
    }

    /// <summary>Removes a package; textures that the hook handed over in the toolkit's release mode are destroyed.</summary>
    public bool RemovePackage(string name)
    {
        if (!_byName.Remove(name, out var pack)) return false;
        _byId.Remove(pack.Id);
        pack.Release();
        return true;
    }

    public UiPack? GetPackage(string name) => _byName.GetValueOrDefault(name);

    public UiPack? GetPackageById(string id) => _byId.GetValueOrDefault(id);

    /// <summary>The item named by a "ui://" address (package and item each by name or id), or null.</summary>
    public UiPackItem? GetItem(string url)
    {
        if (!UiAddress.TryParse(url, out var package, out var item)) return null;
        var pack = GetPackage(package) ?? GetPackageById(package);
        return pack?.GetItemByName(item) ?? pack?.GetItemById(item);
    }

    public UiPackItem? GetItem(string packageName, string itemName) => GetPackage(packageName)?.GetItemByName(itemName);

    public UiObject? CreateObject(string packageName, string itemName)
    {
        if (GetItem(packageName, itemName) is { } item) return CreateObject(item);
        Log($"UI package '{packageName}': no item '{itemName}'{(GetPackage(packageName) == null ? " (the package is not added)" : "")}.");
        return null;
    }

    public UiObject? CreateObject(string url)
    {
        if (GetItem(url) is { } item) return CreateObject(item);
        Log($"UI toolkit: '{url}' names no item of an added package.");
        return null;
    }

    /// <summary>A new object for the item's branch variant; null, with the reason logged, when its data is malformed.</summary>
    public UiObject? CreateObject(UiPackItem item)
    {
        // Inside a build, faults go up to the outermost call so the whole object fails at once.
        if (_builder.Depth > 0) return _builder.Build(item);
        try
        {
            return _builder.Build(item);
        }
        catch (InvalidDataException e)
        {
            Log(e.Message);
            return null;
        }
    }

    /// <summary>Makes a TrueType font usable by texts under <paramref name="name"/>.</summary>
    public void RegisterFont(string name, byte[] trueType)
    {
        _fonts[name] = trueType;
        _world.Backend.Renderer.AddFont(name, trueType);
    }

    public bool IsFontRegistered(string name) => _fonts.ContainsKey(name);

    /// <summary>The backend's renderer, for measuring texts outside a frame's drawing.</summary>
    internal Rendering.IRenderer Renderer => _world.Backend.Renderer;

    internal UiBitmapFont? GetBitmapFont(UiPackItem item)
    {
        if (_bitmapFonts.TryGetValue(item, out var font)) return font;
        try
        {
            font = UiBitmapFont.Read(item);
        }
        catch (InvalidDataException e)
        {
            Log(e.Message);
            font = null;
        }
        _bitmapFonts[item] = font;
        return font;
    }

    /// <summary>The asset the resource hook supplies for a URL that is not a "ui://" address (a picture file, a model), and whether the toolkit owns it.</summary>
    internal (T? Asset, bool ToolkitOwned) LoadExternal<T>(string url) where T : Asset
    {
        var extension = Path.GetExtension(url);
        var name = url[..^extension.Length];
        try
        {
            if (ResourceHook == null) return (null, false);
            var found = ResourceHook(name, extension, typeof(T), out var release) as T;
            return (found, found != null && release == UiRelease.Toolkit);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log($"UI loader: the resource hook failed for '{url}': {e.Message}");
            return (null, false);
        }
    }

    internal void Log(string message) => _world.Log.Error(message);
}
