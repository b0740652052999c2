using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A text: one line, or wrapped to its width when its box is at least two lines tall. <see cref="Font"/> is a "ui://" picture font item, a font registered with the toolkit by
/// name, or null for the toolkit's default font.
/// </summary>
public class UiText(UiToolkit toolkit) : UiObject(toolkit)
{
    private string? _font;
    private UiBitmapFont? _bitmapFont;
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = Accept(value ?? "");
    }

    /// <summary>What a kind of text keeps of a text it is given.</summary>
    private protected virtual string Accept(string text) => text;

    /// <summary>Whether a box tall enough for two lines wraps the text.</summary>
    private protected virtual bool Wraps => true;

    public float FontSize { get; set; } = 24;

    public Color Color { get; set; } = Color.Black;

    public UiAlign Align { get; set; }

    public string? Font
    {
        get => _font;
        set
        {
            _font = value;
            _bitmapFont = UiAddress.IsAddress(value) && Toolkit.GetItem(value!) is { Type: UiItemType.Font } item
                ? Toolkit.GetBitmapFont(item.BranchVariant)
                : null;
        }
    }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || Text.Length == 0) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        var color = Color with { A = Color.A * alpha * Alpha };
        if (_bitmapFont != null)
        {
            DrawPictureText(context, box, color);
            return;
        }
        var fontName = FontName;
        var size = FontSize * context.Scale;
        var renderer = context.Renderer;
        // A box tall enough for two lines wraps its text; a one-line box keeps it on one line.
        var lines = box.Height >= 2 * size ? Lines(renderer, box.Width, size) : [Text];
        for (var i = 0; i < lines.Count; i++)
        {
            var width = renderer.MeasureText(lines[i], fontName, size).X;
            renderer.DrawText(lines[i], fontName, new Vector2(AlignedLeft(box, width), box.Y + i * size), size, color);
        }
    }

    /// <summary>
    /// How tall the text is, in design units, when wrapped at word boundaries to its width; a box given this
    /// height shows all of it (a list entry grows to it, so a long line is never cut).
    /// </summary>
    public float TextHeight => HasPictureFont || Text.Length == 0 ? FontSize : Lines(Toolkit.Renderer, Width, FontSize).Count * FontSize;

    private List<string> Lines(IRenderer renderer, float width, float size)
    {
        var fontName = FontName;
        return Wraps ? TextWrap.Lines(Text, width, t => renderer.MeasureText(t, fontName, size).X) : [Text];
    }

    /// <summary>The renderer's font name the text is drawn in (null: the renderer's default).</summary>
    private protected string? FontName => UiAddress.IsAddress(_font) ? Toolkit.DefaultFont : _font ?? Toolkit.DefaultFont;

    private protected bool HasPictureFont => _bitmapFont != null;

    private void DrawPictureText(in UiDrawContext context, RectF box, Color color)
    {
        var font = _bitmapFont!;
        var scale = context.Scale * (font.Size > 0 ? FontSize / font.Size : 1f);
        var width = 0f;
        foreach (var c in Text)
            if (font.TryGetGlyph(c, out var g)) width += g.Advance * scale;
        var x = AlignedLeft(box, width);
        foreach (var c in Text)
        {
            if (!font.TryGetGlyph(c, out var g)) continue;
            if (g.Sprite is { } sprite)
            {
                var dest = new RectF(x + g.OffsetX * scale, box.Y + g.OffsetY * scale, sprite.Width * scale, sprite.Height * scale);
                UiSpriteDrawing.Draw(context.Renderer, sprite, dest, color, 1f);
            }
            x += g.Advance * scale;
        }
    }

    private protected float AlignedLeft(RectF box, float width) => Align switch
    {
        UiAlign.Center => box.X + (box.Width - width) / 2,
        UiAlign.Right => box.Right - width,
        _ => box.X,
    };
}
