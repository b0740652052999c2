using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A box that shows the content of a URL: a "ui://" item (picture, clip or component) or a picture file that
/// the toolkit's resource hook supplies. Derived loaders may change how <see cref="Url"/> is set and call <see cref="Show"/>.
/// </summary>
public class UiLoader(UiToolkit toolkit) : UiObject(toolkit), IUiIconHolder
{
    private string? _url;

    /// <summary>A loader of the current World's toolkit.</summary>
    public UiLoader() : this(UiToolkit.Current) { }
    private UiSprite? _sprite;
    private UiObject? _content;
    private Texture? _texture;
    private bool _textureOwned;

    /// <summary>The URL whose content is shown (null when empty).</summary>
    public virtual string? Url
    {
        get => _url;
        set
        {
            if (value == _url) return;
            Show(value);
        }
    }

    string? IUiIconHolder.Icon
    {
        get => Url;
        set => Url = value;
    }

    public UiFill Fill { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The object shown for a component or clip item, or null.</summary>
    public UiObject? Content => _content;

    /// <summary>
    /// The picture file shown for a URL that is not a "ui://" address, or null. Setting one (a video player's
    /// pictures, a texture a script drew) shows it in place of the URL's content; the loader does not own it.
    /// </summary>
    public Texture? Texture
    {
        get => _texture is { IsDestroyed: false } t ? t : null;
        set
        {
            ClearContent();
            _url = null;
            _texture = value;
            RefreshGear(Format.UiFormat.IconGear);
        }
    }

    /// <summary>The atlas sprite shown for a picture item, or null.</summary>
    public UiSprite? Sprite => _sprite;

    /// <summary>True when the current URL has something to show.</summary>
    public bool HasContent => _sprite != null || _content != null || _texture != null;

    /// <summary>Clears the content, makes <paramref name="url"/> the current URL, loads its content and refreshes the icon gear.</summary>
    protected void Show(string? url)
    {
        ClearContent();
        _url = url;
        if (!string.IsNullOrEmpty(url)) LoadContent(url);
        RefreshGear(Format.UiFormat.IconGear);
    }

    private void LoadContent(string url)
    {
        if (UiAddress.IsAddress(url))
        {
            if (Toolkit.GetItem(url)?.BranchVariant is not { } item) return;
            if (item.Type == UiItemType.Picture) _sprite = item.Pack.GetSprite(item.Id);
            else if (item.Type is UiItemType.Component or UiItemType.Clip) _content = Toolkit.CreateObject(item);
            return;
        }
        (_texture, _textureOwned) = Toolkit.LoadExternal<Texture>(url);
    }

    private void ClearContent()
    {
        _sprite = null;
        if (_textureOwned) _texture?.Destroy();
        _texture = null;
        _textureOwned = false;
        _content?.Dispose();
        _content = null;
    }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        var a = alpha * Alpha;
        if (_content != null)
        {
            _content.DrawFiltered(context, new Vector2(box.X, box.Y), a);
            return;
        }
        if (_sprite != null)
            UiSpriteDrawing.Draw(context.Renderer, _sprite, Fitted(box, _sprite.Width, _sprite.Height, context.Scale), Color, a);
        else if (_texture is { IsDestroyed: false } t)
            context.Renderer.DrawTexture(t, new RectF(0, 0, t.Width, t.Height), Fitted(box, t.Width, t.Height, context.Scale), Color with { A = Color.A * a });
    }

    private RectF Fitted(RectF box, float width, float height, float scale)
    {
        switch (Fill)
        {
            case UiFill.Stretch:
                return box;
            case UiFill.Fit:
                var k = Math.Min(box.Width / width, box.Height / height);
                return Centred(box, width * k, height * k);
            default:
                return Centred(box, width * scale, height * scale);
        }
    }

    private static RectF Centred(RectF box, float w, float h) => new(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);

    public override void Dispose()
    {
        if (IsDisposed) return;
        ClearContent();
        base.Dispose();
    }
}
