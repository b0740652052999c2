/*
 * Tests the single-line text input: editing, length limit, key repeat, focus and caret. The
 * simpler tests call the editing methods directly, while the others set keys, typed text or the
 * mouse on World.Input and run Steps, as a real frame would deliver them. Through the frame an
 * input gets text only while it is on the screen and focused. Caret and Length count whole
 * characters as the reader sees them, not UTF-16 units.
 */
using Tamber.Platform.Input;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

public class UiTextInputTests
{
    // "é" written as e and a combining accent, a flag (two regional indicators) and an emoji outside the BMP:
    // each is one character to the reader, and the caret moves over it whole.
    private const string Accented = "e\u0301";
    /// <summary>
    /// Four UTF-16 units in two surrogate pairs, yet one step for the caret.
    /// </summary>
    private const string Flag = "\U0001F1EB\U0001F1F7";
    private const string Emoji = "\U0001F600";

    /// <summary>
    /// The caret starts at the end of the start text. For "abc" with "&lt;b" it goes from 3 to 2,
    /// and the backspace removes "b" and leaves it at 1. Moves past either end stop there, and a
    /// backspace at the start or a delete at the end changes nothing. In the last row "x", the
    /// emoji and "y" make a caret of 3, though the string is four units long.
    /// </summary>
    public static TheoryData<string, string, string, int> Edits => new()
    {
        // start text, keys ("<" left, ">" right, "[" home, "]" end, "b" backspace, "d" delete, anything else typed), result, caret
        { "", "xy", "xy", 2 },
        { "abc", "[d", "bc", 0 },
        { "abc", "<b", "ac", 1 },
        { "abc", "<<<<b", "abc", 0 },
        { "abc", ">>>d", "abc", 3 },
        { "abc", "[>x", "axbc", 2 },
        { "a" + Emoji + "b", "<b", "ab", 1 },
        { "a" + Emoji + "b", "[>d", "ab", 1 },
        { "a" + Accented + Flag, "b", "a" + Accented, 2 },
        { "a" + Accented + Flag, "<b", "a" + Flag, 1 },
        { "a" + Accented + Flag, "[>>d", "a" + Accented, 2 },
        { Emoji, "[x]y", "x" + Emoji + "y", 3 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void KeysEditAndMoveByWholeCharacters(string start, string keys, string result, int caret)
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit) { Text = start };
        foreach (var k in keys)
        {
            switch (k)
            {
                case '<': input.MoveLeft(); break;
                case '>': input.MoveRight(); break;
                case '[': input.MoveHome(); break;
                case ']': input.MoveEnd(); break;
                case 'b': input.Backspace(); break;
                case 'd': input.Delete(); break;
                // The loop yields single UTF-16 units, so the key strings can type only characters
                // of one unit; an emoji would arrive as two halves, which Insert drops.
                default: input.Insert(k.ToString()); break;
            }
        }
        Assert.Equal(result, input.Text);
        Assert.Equal(caret, input.Caret);
    }

    /// <summary>
    /// The first number is the limit in whole characters: with 1, the four units of the flag fit
    /// and "x" does not. In the last row the newline, tab and bell are dropped before counting, so
    /// "a" and "b" fill the limit of 2 and "c" is cut.
    /// </summary>
    [Theory]
    [InlineData(3, "ab" + Emoji + "cd", "ab" + Emoji)]
    [InlineData(2, "a" + Accented + "b", "a" + Accented)]
    [InlineData(1, Flag + "x", Flag)]
    [InlineData(2, "a\nb\tc\u0007", "ab")]
    public void MaxLengthCountsCharactersAsTheReaderSeesThem(int max, string typed, string kept)
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit) { MaxLength = max };
        input.Insert(typed);
        Assert.Equal(kept, input.Text);
        Assert.Equal(input.Length, input.Caret);

        // Setting the text by code keeps to the same rules.
        input.MaxLength = 0;
        input.Text = typed;
        // A MaxLength of 0 means no limit, so the text stood uncut until here. Setting a limit
        // trims text already held, not only later typing.
        input.MaxLength = max;
        Assert.Equal(kept, input.Text);
    }

    [Fact]
    public void AHeldEditingKeyRepeatsAfterADelay()
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit) { Text = "abcdefghij" };
        t.Toolkit.Screen.Root.AddChild(input);
        // Works only once the input is on the screen, since a Step takes the focus from an input
        // that is not there.
        input.Focus();
        t.World.Input.SetKey(Key.Backspace, true);
        t.World.Step(0.1);                  // pressed: one character
        t.World.Step(3, 0.1);               // still within the delay
        Assert.Equal("abcdefghi", input.Text);
        // The repeats due at 0.50 s and 0.55 s both fall in this one frame, so it removes two
        // characters.
        t.World.Step(0.15);                 // 0.55 s held: repeats every 0.05 s from 0.5 s
        Assert.Equal("abcdefg", input.Text);
        t.World.Input.SetKey(Key.Backspace, false);
        t.World.Step(1);
        Assert.Equal("abcdefg", input.Text);
    }

    [Fact]
    public void UnpairedSurrogatesAreLeftOut()
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit);
        // The high surrogate is followed by "a" and the low one comes after it, so neither has a
        // partner and both go; the emoji's proper pair stays.
        input.Insert("\uD800a\uDC00b" + Emoji);
        Assert.Equal("ab" + Emoji, input.Text);
    }

    [Fact]
    public void AFocusedInputOnTheScreenTakesTypedTextAndKeysThroughTheFrame()
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit);
        input.SetSize(300, 40);
        var screen = t.Toolkit.Screen;
        screen.Root.AddChild(input);
        var submitted = 0;
        input.Submitted += () => submitted++;
        // Holds the key for one frame and lifts it for the next, so that each call counts as a new
        // press. The function hides the enum's name, which is why the calls spell out
        // Platform.Input.Key.
        void Key(Key key)
        {
            t.World.Input.SetKey(key, true);
            t.World.Step();
            t.World.Input.SetKey(key, false);
            t.World.Step();
        }

        // Typed while nothing has the focus, this text is dropped and not saved up for the input
        // focused later.
        t.World.Input.AddTypedText("lost");
        t.World.Step();
        Assert.Equal("", input.Text);

        input.Focus();
        t.World.Input.AddTypedText("h");
        t.World.Input.AddTypedText("i" + Emoji);
        t.World.Step();
        // From "hi" and the emoji with the caret at 3, Left goes to 2, Backspace removes "i", End
        // and Home move to 2 and 0, and Delete removes "h". Return then submits and leaves the
        // text alone.
        Key(Platform.Input.Key.LeftArrow);
        Key(Platform.Input.Key.Backspace);
        Key(Platform.Input.Key.End);
        Key(Platform.Input.Key.Home);
        Key(Platform.Input.Key.Delete);
        Key(Platform.Input.Key.Return);
        Assert.Equal(Emoji, input.Text);
        Assert.Equal(1, submitted);

        // The caret is drawn while focused, at the end of the text, and blinks.
        input.MoveEnd();
        t.World.Step();
        // Text is not recorded among the quads, so the only one is the caret.
        var caret = t.Backend.HeadlessRenderer.Quads.Single();
        // The headless renderer measures by UTF-16 units, so the emoji counts as two here although
        // the caret passes it as one character.
        Assert.Equal(Emoji.Length * 24 * Headless.HeadlessRenderer.CharacterWidth, caret.Destination.X, 3);
        // Half a second later the caret is in the hidden part of its blink.
        t.World.Step(2, 0.25);
        Assert.Empty(t.Backend.HeadlessRenderer.Quads);

        // An input taken off the screen loses the focus.
        screen.Root.RemoveChild(input);
        t.World.Step();
        Assert.False(input.IsFocused);
    }

    [Fact]
    public void APressOnAButtonLeavesTheFocusAndOneOnEmptySpaceTakesIt()
    {
        using var t = new UiTestWorld();
        var input = new UiTextInput(t.Toolkit);
        input.SetSize(300, 40);
        var send = new UiButton(t.Toolkit);
        send.SetPosition(0, 100);
        send.SetSize(100, 40);
        var sent = 0;
        send.Clicked += () => sent++;
        t.Toolkit.Screen.Root.AddChild(input);
        t.Toolkit.Screen.Root.AddChild(send);
        // Takes y from the top and flips it for the input. At 720 x 1280 one design unit is one
        // pixel, so no scaling is needed.
        void Press(float x, float y)
        {
            t.World.Input.SetMouse(new System.Numerics.Vector2(x, t.World.ScreenHeight - y));
            t.World.Input.SetMouseButton(0, true);
            t.World.Step();
            t.World.Input.SetMouseButton(0, false);
            t.World.Step();
        }

        Press(10, 10);
        Assert.True(input.IsFocused);
        // Falls on the button at x 0..100, y 100..140. The click goes through and the input keeps
        // the focus, so typing can go on after sending.
        Press(50, 120);
        Assert.Equal(1, sent);
        Assert.True(input.IsFocused);
        Press(500, 600);
        Assert.False(input.IsFocused);
    }
}
