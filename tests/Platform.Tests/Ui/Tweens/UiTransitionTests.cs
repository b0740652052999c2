/*
 * Checks UI transitions, which are timed lists of property changes stored in a UI package.
 * Description writes a small package to bytes, Panel loads it and creates its component, and the
 * tests play the transition "show" while Run steps the world in fixed frames. Time moves only
 * through Run, so property values can be compared with hand-worked numbers. Logged warnings and
 * errors collect in one list, which the tests for a missing child and for malformed data search.
 */
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Tweens;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui.Tweens;

public sealed class UiTransitionTests : IDisposable
{
    private const double Frame = 0.05;

    private readonly World _world = new();
    private readonly List<string> _errors = [];

    /// <summary>
    /// Set before each test body, so problems logged while a package loads are caught as well.
    /// </summary>
    public UiTransitionTests() => _world.Log.Receiver = (text, _, kind) => { if (kind != Platform.Logging.LogKind.Log) _errors.Add(text); };

    public void Dispose() => _world.Dispose();

    private UiToolkit Toolkit => _world.Singleton<UiToolkit>();

    /// <summary>
    /// Rounding is needed because 0.3 / 0.05 comes out just below 6 in floating point, and a bare
    /// cast would run 5 frames.
    /// </summary>
    private void Run(double seconds) => _world.Step((int)Math.Round(seconds / Frame), Frame);

    /// <summary>A panel with children a and b and the transition "show": a fades in, b's y is set at 0.25 s, then b slides right.</summary>
    private static byte[] Description(params UiTransitionItem[] items) => UiPackWriter.Write(new UiPackDefinition
    {
        Id = "tr01",
        Name = "motion",
        Items =
        [
            new()
            {
                Type = UiItemType.Component, Id = "panel", Name = "panel", Kind = UiObjectKind.Component, Width = 400, Height = 400,
                Component = new UiComponentDefinition
                {
                    Children =
                    [
                        new() { Kind = UiObjectKind.Graph, Name = "a", Width = 10, Height = 10 },
                        new() { Kind = UiObjectKind.Graph, Name = "b", X = 20, Width = 10, Height = 10 },
                    ],
                    Transitions = [new UiTransitionDefinition("show", items)],
                },
            },
        ],
    });

    /// <summary>
    /// The items aren't in time order: the third starts at 0.25 s, before the second at 0.5 s. A
    /// null start value means the item begins from what the child has at that moment, and a
    /// duration of 0 sets the value at once. The latest end, 0.5 + 0.5, gives the length of 1 s.
    /// </summary>
    private static readonly UiTransitionItem[] s_show =
    [
        new("a", UiTweenProperty.Alpha, 0, 0.5f, UiEase.Linear, new UiTweenValue(0), new UiTweenValue(1)),
        new("b", UiTweenProperty.Position, 0.5f, 0.5f, UiEase.Linear, null, new UiTweenValue(100, 7)),
        new("b", UiTweenProperty.Y, 0.25f, 0, UiEase.Linear, null, new UiTweenValue(7)),
    ];

    /// <summary>
    /// Goes through the toolkit's normal load path, so the bytes are parsed again and not just the
    /// definition reused.
    /// </summary>
    private UiComponent Panel(byte[] description)
    {
        Assert.NotNull(Toolkit.AddPackage(description, "motion", null));
        return (UiComponent)Toolkit.CreateObject("motion", "panel")!;
    }

    [Fact]
    public void ItemsRunAtTheirTimesEachPlayInTurnAndOnCompleteRunsAfterTheLast()
    {
        var panel = Panel(Description(s_show));
        var (a, b) = (panel.GetChild("a")!, panel.GetChild("b")!);
        var show = panel.GetTransition("show")!;
        var done = new List<float>();
        Assert.Equal(1f, show.Length);

        show.Play(times: 2, completed: _ => done.Add(_world.Time.Time));
        // At 0.3 s the fade is 0.3 / 0.5 = 0.6 done and b's y is already set, but b's slide hasn't
        // begun, so x is still 20.
        Run(0.3);
        Assert.Equal(0.6f, a.Alpha, 3);
        Assert.Equal((20f, 7f), (b.X, b.Y));
        // At 0.75 s the slide is half done: 20 + (100 - 20) / 2 = 60.
        Run(0.45);
        Assert.Equal(1f, a.Alpha);
        Assert.Equal(60f, b.X, 2);
        // At 1 s the first of two plays has reached its end values, but completion has to wait for
        // the second.
        Run(0.25);
        Assert.Equal((100f, 7f), (b.X, b.Y));
        Assert.True(show.IsPlaying);
        Assert.Empty(done);

        Run(0.3);
        Assert.True(a.Alpha < 1f, "the second play starts again from the stored start value");
        // Brings the total to 2.3 s. The callback must have run once, at about 2 s, when the
        // second play ended.
        Run(1);
        Assert.False(show.IsPlaying);
        Assert.Single(done);
        Assert.Equal(2f, done[0], 1);
    }

    [Fact]
    public void StopWithCompleteJumpsToTheEndAndStopWithoutFreezes()
    {
        var panel = Panel(Description(s_show));
        var (a, b) = (panel.GetChild("a")!, panel.GetChild("b")!);
        var show = panel.GetTransition("show")!;
        var done = 0;

        show.Play(completed: _ => done++);
        Run(0.25);
        // Stops at 0.25 s, halfway through the fade. Running another second must change nothing,
        // and the completed callback must not run.
        show.Stop();
        Run(1);
        Assert.Equal(0.5f, a.Alpha, 3);
        Assert.Equal(20f, b.X);
        Assert.Equal(0, done);

        show.Play(times: -1, completed: _ => done++);
        Run(0.1);
        // The play count of -1 would never end by itself. Completing also applies items that
        // haven't started, such as b's slide, and runs the callback once.
        show.Stop(complete: true);
        Assert.Equal((1f, 100f, 7f), (a.Alpha, b.X, b.Y));
        Assert.Equal(1, done);
        Assert.False(show.IsPlaying);
    }

    [Fact]
    public void AnItemForAMissingChildIsSkippedWithALogLine()
    {
        // The transition has no other item, so completing shows that a skipped item doesn't hold
        // up the play.
        var panel = Panel(Description(new UiTransitionItem("ghost", UiTweenProperty.X, 0, 0.1f, UiEase.Linear, null, new UiTweenValue(5))));
        var done = false;
        panel.GetTransition("show")!.Play(completed: _ => done = true);
        Run(0.2);
        Assert.True(done);
        Assert.Contains(_errors, e => e.Contains("UI transition 'show' of 'panel': no child 'ghost'"));
    }

    /// <summary>
    /// Offsets count back from the item's end. The property is at 27 = 1 + 4 + 4 + 1 + 1 + 16
    /// bytes, and the ease at 18 = 1 + 1 + 16.
    /// </summary>
    [Theory]
    [InlineData(27, 200, "unknown property 200")]
    [InlineData(18, 99, "unknown ease 99")]
    public void AStoredTransitionWithAnUnknownValueMakesTheItemMalformed(int backFromEnd, byte value, string error)
    {
        // The end value 5 doubles as a search mark: its last occurrence in the bytes is the first
        // of the item's four closing floats.
        var bytes = Description(new UiTransitionItem(null, UiTweenProperty.X, 0, 1, UiEase.Linear, null, new UiTweenValue(5)));
        // The item ends with its property (8-bit), time, duration (int32), ease, has-from (8-bit) and the four floats of its end value.
        var itemEnd = bytes.AsSpan().LastIndexOf(BitConverter.GetBytes(5f)) + 16;
        bytes[itemEnd - backFromEnd] = value;
        Toolkit.AddPackage(bytes, "motion", null);
        Assert.Null(Toolkit.CreateObject("motion", "panel"));
        Assert.Contains(_errors, e => e.Contains(error));
    }

    /// <summary>
    /// Zero and -2 are refused, while -1 is a valid count that plays until stopped.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void PlayRefusesAPlayCountOfNone(int times) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Panel(Description(s_show)).GetTransition("show")!.Play(times));
}
