using System.Numerics;
using Tamber.Platform.Audio;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;
using Tamber.Platform.Ui.Events;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui;

/// <summary>
/// The root of the UI on a scene object: lays the tree out in the World's design space (<see cref="DesignSpace"/>),
/// draws it where that space sits in the window each frame and turns touches and the mouse into the UI's events
/// through the same fit (see <see cref="UiInputDispatcher"/>); a clicked button plays its click sound.
/// <see cref="X"/> and <see cref="Y"/> move the whole UI further, in window pixels (origin top left).
/// </summary>
public sealed class UiScreen : Component, IDrawable
{
    private readonly UiInputDispatcher _input;
    private UiComponent? _root;
    private SoundSource? _sound;
    private readonly UiWidgetInput _widgets = new();

    public UiScreen() => _input = new UiInputDispatcher(this, PlayClickSound);

    public float DesignWidth => World.DesignSpace.Width;

    public float DesignHeight => World.DesignSpace.Height;

    public DesignMatch Match => World.DesignSpace.Match;

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Window pixels per design unit.</summary>
    public float Scale => World.DesignFit.Scale;

    /// <summary>The container of every top-level UI object, sized in design units to the part of the design space that is laid out.</summary>
    public UiComponent Root
    {
        get
        {
            _root ??= new UiComponent(World.Singleton<UiToolkit>()) { Name = "root" };
            var size = World.DesignFit.Size;
            _root.SetSize(size.X, size.Y);
            return _root;
        }
    }

    /// <summary>Sets the World's design space, which the scene follows too.</summary>
    public void SetDesignResolution(int width, int height, DesignMatch match) => World.DesignSpace.Set(width, height, match);

    public UiObject AddChild(UiObject child) => Root.AddChild(child);

    /// <summary>The window pixel (origin top left) of a design-unit point.</summary>
    public Vector2 ToWindow(Vector2 design) => World.DesignFit.ToWindow(design) + new Vector2(X, Y);

    /// <summary>The design-unit point under a window pixel given with the origin at the bottom left, as input reports it.</summary>
    public Vector2 FromInput(Vector2 position) =>
        World.DesignFit.ToDesign(new Vector2(position.X - X, World.ScreenHeight - position.Y - Y));

    /// <summary>The object that a press at an input position would reach, or null.</summary>
    public UiObject? ObjectAt(Vector2 inputPosition) => Root.HitTest(FromInput(inputPosition));

    public void Draw(IRenderer renderer)
    {
        World.Singleton<UiToolkit>().DrawCaptures(renderer, World.Time.DeltaTime, World.Time.FrameCount);
        var fit = World.DesignFit;
        // Bars stay bars: with the whole design fitted, nothing of the UI is drawn outside it.
        var context = new UiDrawContext(renderer, fit.Scale, World.Time.DeltaTime, World.Time.FrameCount) { Clip = fit.Bars ? fit.Window : null };
        Root.DrawFiltered(context, fit.Origin + new Vector2(X, Y), 1f);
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
