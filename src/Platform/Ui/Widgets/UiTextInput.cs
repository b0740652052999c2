using System.Globalization;
using System.Numerics;
using System.Text;
using Tamber.Platform.Core;
using Tamber.Platform.Input;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// A one-line text that takes keyboard entry while it has the toolkit's focus: typed characters go in at
/// the caret; Backspace, Delete, the arrows, Home and End edit and move; Return submits. The caret and
/// <see cref="MaxLength"/> count characters as a reader sees them (text elements), so a character made of
/// a surrogate pair or of a letter and its combining marks moves and deletes as one.
/// </summary>
public sealed class UiTextInput(UiToolkit toolkit) : UiText(toolkit)
{
    /// <summary>Seconds of one on-and-off cycle of the caret.</summary>
    public const float BlinkPeriod = 1f;

    private int _caret;
    private int _maxLength;
    private float _blink;

    /// <summary>Most characters the text takes; 0 for no limit.</summary>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(MaxLength));
            _maxLength = value;
            Text = Text;
        }
    }

    /// <summary>False keeps the text as it is: keys and <see cref="Insert"/> change nothing.</summary>
    public bool Editable { get; set; } = true;

    /// <summary>The caret as a character position (text elements before it), 0 to <see cref="Length"/>.</summary>
    public int Caret
    {
        get => ElementCount(Text.AsSpan(0, _caret));
        set => _caret = ElementOffset(Text, Math.Clamp(value, 0, Length));
    }

    /// <summary>Characters in the text, as the caret counts them.</summary>
    public int Length => ElementCount(Text);

    public bool IsFocused => Toolkit.Focus == this;

    /// <summary>Raised after the text changes by entry (not when code sets it).</summary>
    public event Action? Changed;

    /// <summary>Raised when Return is pressed while focused, or on <see cref="Submit"/>.</summary>
    public event Action? Submitted;

    public void Focus() => Toolkit.Focus = this;

    public void Blur()
    {
        if (IsFocused) Toolkit.Focus = null;
    }

    public void Submit() => Submitted?.Invoke();

    /// <summary>Puts <paramref name="typed"/> in at the caret, less control characters and what the length limit leaves no room for; answers whether anything went in.</summary>
    public bool Insert(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if (!Editable) return false;
        var room = _maxLength == 0 ? int.MaxValue : _maxLength - Length;
        var accepted = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(Printable(typed));
        while (room > 0 && e.MoveNext())
        {
            accepted.Append(e.GetTextElement());
            room--;
        }
        if (accepted.Length == 0) return false;
        var text = Text.Insert(_caret, accepted.ToString());
        // Combining marks typed after a letter join it; the limit counts what the reader sees.
        while (_maxLength > 0 && ElementCount(text) > _maxLength && accepted.Length > 0)
        {
            accepted.Length -= LastElementLength(accepted.ToString());
            text = Text.Insert(_caret, accepted.ToString());
        }
        if (accepted.Length == 0) return false;
        SetText(text, _caret + accepted.Length);
        return true;
    }

    /// <summary>Deletes the character before the caret.</summary>
    public bool Backspace()
    {
        if (!Editable || _caret == 0) return false;
        var start = PreviousBoundary(Text, _caret);
        SetText(Text.Remove(start, _caret - start), start);
        return true;
    }

    /// <summary>Deletes the character after the caret.</summary>
    public bool Delete()
    {
        if (!Editable || _caret >= Text.Length) return false;
        var length = StringInfo.GetNextTextElementLength(Text, _caret);
        SetText(Text.Remove(_caret, length), _caret);
        return true;
    }

    public void MoveLeft() => MoveCaret(_caret == 0 ? 0 : PreviousBoundary(Text, _caret));

    public void MoveRight() => MoveCaret(_caret >= Text.Length ? Text.Length : _caret + StringInfo.GetNextTextElementLength(Text, _caret));

    public void MoveHome() => MoveCaret(0);

    public void MoveEnd() => MoveCaret(Text.Length);

    /// <summary>Seconds an editing key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private static readonly Key[] s_editingKeys = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow, Key.Home, Key.End, Key.Return];

    private Key _held;
    private float _heldFor;

    /// <summary>This frame's typed characters and editing keys; a held editing key (not Return) repeats.</summary>
    internal void TakeKeys(InputState input, float deltaTime)
    {
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        foreach (var key in s_editingKeys)
        {
            if (!input.GetKeyDown(key)) continue;
            Press(key);
            (_held, _heldFor) = (key, 0);
        }
        if (_held == Key.None || _held == Key.Return) return;
        if (!input.GetKey(_held))
        {
            _held = Key.None;
            return;
        }
        for (_heldFor += deltaTime; _heldFor >= RepeatDelay; _heldFor -= RepeatInterval) Press(_held);
    }

    private void Press(Key key)
    {
        switch (key)
        {
            case Key.Backspace: Backspace(); break;
            case Key.Delete: Delete(); break;
            case Key.LeftArrow: MoveLeft(); break;
            case Key.RightArrow: MoveRight(); break;
            case Key.Home: MoveHome(); break;
            case Key.End: MoveEnd(); break;
            case Key.Return: Submit(); break;
        }
    }

    internal void OnFocusChanged() => _blink = 0;

    private protected override string Accept(string text)
    {
        text = Printable(text);
        if (_maxLength > 0 && ElementCount(text) > _maxLength) text = text[..ElementOffset(text, _maxLength)];
        _caret = text.Length;
        return text;
    }

    private protected override bool Wraps => false;

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        base.Draw(context, parentOrigin, alpha);
        if (!IsShown || !IsFocused) return;
        _blink = (_blink + context.DeltaTime) % BlinkPeriod;
        if (_blink >= BlinkPeriod / 2) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        var size = FontSize * context.Scale;
        var renderer = context.Renderer;
        var font = FontName;
        var left = AlignedLeft(box, Text.Length == 0 ? 0 : renderer.MeasureText(Text, font, size).X);
        var x = left + (_caret == 0 ? 0 : renderer.MeasureText(Text[.._caret], font, size).X);
        renderer.FillRect(new RectF(x, box.Y, Math.Max(1, 2 * context.Scale), size), Color with { A = Color.A * alpha * Alpha });
    }

    private void MoveCaret(int offset)
    {
        _caret = offset;
        _blink = 0;
    }

    private void SetText(string text, int caret)
    {
        base.Text = text;
        _caret = caret;
        _blink = 0;
        Changed?.Invoke();
    }

    /// <summary>Line breaks, other control characters and unpaired surrogates are no part of a one-line text.</summary>
    private static string Printable(string text)
    {
        StringBuilder? kept = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var drop = char.IsControl(c) || (char.IsSurrogate(c) && !pair);
            if (drop) kept ??= new StringBuilder(text, 0, i, text.Length);
            else if (pair)
            {
                kept?.Append(c).Append(text[i + 1]);
                i++;
            }
            else kept?.Append(c);
        }
        return kept?.ToString() ?? text;
    }

    private static int ElementCount(ReadOnlySpan<char> text)
    {
        var count = 0;
        for (var i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text[i..])) count++;
        return count;
    }

    private static int ElementOffset(string text, int elements)
    {
        var i = 0;
        for (var n = 0; n < elements && i < text.Length; n++) i += StringInfo.GetNextTextElementLength(text, i);
        return i;
    }

    private static int PreviousBoundary(string text, int offset)
    {
        var previous = 0;
        for (var i = 0; i < offset; i += StringInfo.GetNextTextElementLength(text, i)) previous = i;
        return previous;
    }

    private static int LastElementLength(string text) => text.Length - PreviousBoundary(text, text.Length);
}
