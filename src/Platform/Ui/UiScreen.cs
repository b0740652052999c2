using System.Numerics;
using Tamber.Platform.Audio;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Ui.Events;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>
/// The root of the UI on a scene object: scales the design resolution to the screen, draws the tree each
/// frame and turns touches and the mouse into the UI's events (see <see cref="UiInputDispatcher"/>); a clicked
/// button plays its click sound.
/// <see cref="X"/> and <see cref="Y"/> move the whole UI, in window pixels (origin top left).
/// </summary>
public sealed class UiScreen : Component, IDrawable
{
    private readonly UiInputDispatcher _input;
    private UiComponent? _root;
    private SoundSource? _sound;
    private readonly UiWidgetInput _widgets = new();

    public UiScreen() => _input = new UiInputDispatcher(this, PlayClickSound);

    public float DesignWidth { get; private set; } = 720;

    public float DesignHeight { get; private set; } = 1280;

    public UiScreenMatch Match { get; private set; } = UiScreenMatch.Width;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale => Match switch
    {
        UiScreenMatch.Width => World.ScreenWidth / DesignWidth,
        UiScreenMatch.Height => World.ScreenHeight / DesignHeight,
        _ => Math.Min(World.ScreenWidth / DesignWidth, World.ScreenHeight / DesignHeight),
    };

    /// <summary>The container of every top-level UI object, sized to the screen in design units.</summary>
    public UiComponent Root
    {
        get
        {
            _root ??= new UiComponent(World.Singleton<UiToolkit>()) { Name = "root" };
            var scale = Scale;
            _root.SetSize(World.ScreenWidth / scale, World.ScreenHeight / scale);
            return _root;
        }
    }

    public void SetDesignResolution(int width, int height, UiScreenMatch match)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        DesignWidth = width;
        DesignHeight = height;
        Match = match;
    }

    public UiObject AddChild(UiObject child) => Root.AddChild(child);

    /// <summary>The design-unit point under a window pixel given with the origin at the bottom left, as input reports it.</summary>
    public Vector2 FromInput(Vector2 position)
    {
        var scale = Scale;
        return new Vector2((position.X - X) / scale, (World.ScreenHeight - position.Y - Y) / scale);
    }

    /// <summary>The object that a press at an input position would reach, or null.</summary>
    public UiObject? ObjectAt(Vector2 inputPosition) => Root.HitTest(FromInput(inputPosition));

    public void Draw(IRenderer renderer)
    {
        World.Singleton<UiToolkit>().DrawCaptures(renderer, World.Time.DeltaTime, World.Time.FrameCount);
        var context = new UiDrawContext(renderer, Scale, World.Time.DeltaTime, World.Time.FrameCount);
        Root.DrawFiltered(context, new Vector2(X, Y), 1f);
    }

    /// <summary>Where a touch that is down was last, in design units (the mouse is touch 0), or null.</summary>
    public Vector2? TouchPosition(int touchId) => _input.PositionOf(touchId);

    protected internal override void OnFrame()
    {
        _widgets.Frame(this, World.Input, World.Gui, World.Time.UnscaledDeltaTime);
        _input.Step(World.Input, World.Gui);
    }

    private void PlayClickSound(UiButton button)
    {
        if (button.Sound == null || button.Toolkit.GetItem(button.Sound)?.BranchVariant is not { Type: UiItemType.Sound } item) return;
        if (item.Pack.GetSound(item) is not { } clip) return;
        _sound ??= Owner.AddComponent<SoundSource>();
        _sound.Clip = clip;
        _sound.Volume = Math.Clamp(button.SoundVolume, 0f, 1f);
        _sound.Play();
    }

}
