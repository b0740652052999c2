using System.Numerics;
using Tamber.Platform.Audio;
using Tamber.Platform.Input;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Ui;

/// <summary>
/// The root of the UI on a scene object: scales the design resolution to the screen, draws the tree each
/// frame and turns presses of the mouse or the first touch into button clicks, playing the button's click sound.
/// <see cref="X"/> and <see cref="Y"/> move the whole UI, in window pixels (origin top left).
/// </summary>
public sealed class UiScreen : Component, IDrawable
{
    private UiComponent? _root;
    private UiButton? _pressed;
    private SoundSource? _sound;
    private readonly UiWidgetInput _widgets = new();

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

    /// <summary>The button that a press at an input position would reach, or null.</summary>
    public UiButton? ButtonAt(Vector2 inputPosition) => Root.HitTest(FromInput(inputPosition)) as UiButton;

    public void Draw(IRenderer renderer)
    {
        World.Singleton<UiToolkit>().DrawCaptures(renderer, World.Time.DeltaTime, World.Time.FrameCount);
        var context = new UiDrawContext(renderer, Scale, World.Time.DeltaTime, World.Time.FrameCount);
        Root.DrawFiltered(context, new Vector2(X, Y), 1f);
    }

    protected internal override void OnFrame()
    {
        var input = World.Input;
        _widgets.Frame(this, input, World.Time.UnscaledDeltaTime);
        if (input.TouchCount > 0)
        {
            var t = input.Touches[0];
            if (t.Phase == TouchStage.Began) Press(t.Position);
            else if (t.Phase is TouchStage.Ended) Release(t.Position);
            else if (t.Phase is TouchStage.Canceled) Cancel();
            return;
        }
        if (input.GetMouseButtonDown(0)) Press(input.MousePosition);
        else if (input.GetMouseButtonUp(0)) Release(input.MousePosition);
    }

    private void Press(Vector2 position)
    {
        Cancel();
        _pressed = ButtonAt(position);
        _pressed?.SetDown(true);
    }

    private void Release(Vector2 position)
    {
        var pressed = _pressed;
        Cancel();
        if (pressed == null || pressed.IsDisposed || ButtonAt(position) != pressed) return;
        PlayClickSound(pressed);
        pressed.PerformClick();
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

    private void Cancel()
    {
        _pressed?.SetDown(false);
        _pressed = null;
    }
}
