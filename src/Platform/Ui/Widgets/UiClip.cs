/*
 * Plays a sequence of sprites in a UI object. SetFrames installs the frames and rewinds; Draw then
 * moves the current frame on by the context's frame time and paints it. Time passes only through
 * Draw, but it also counts in a Draw call made while the clip is not shown.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>A frame animation of atlas sprites, advanced by the frame time while playing.</summary>
public sealed class UiClip(UiToolkit toolkit) : UiObject(toolkit)
{
    internal readonly record struct ClipFrame(UiSprite? Sprite, float X, float Y, float Width, float Height, float ExtraDelay);

    private ClipFrame[] _frames = [];
    private float _elapsed;
    private int _frame;

    public float Interval { get; internal set; } = 0.1f;

    public bool Loop { get; internal set; } = true;

    public bool Playing { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    public int FrameCount => _frames.Length;

    public int Frame
    {
        get => _frame;
        set
        {
            // An empty clip needs its own case, since Math.Clamp throws when the maximum (-1) is
            // below the minimum.
            _frame = _frames.Length == 0 ? 0 : Math.Clamp(value, 0, _frames.Length - 1);
            _elapsed = 0;
        }
    }

    internal void SetFrames(ClipFrame[] frames)
    {
        _frames = frames;
        Frame = 0;
    }

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (_frames.Length == 0) return;
        if (Playing) Advance(context.DeltaTime);
        if (!IsShown) return;
        var f = _frames[_frame];
        if (f.Sprite == null) return;
        var s = context.Scale;
        var box = ScreenRect(parentOrigin, s);
        UiSpriteDrawing.Draw(context.Renderer, f.Sprite, new RectF(box.X + f.X * s, box.Y + f.Y * s, f.Width * s, f.Height * s), Color, alpha * Alpha);
    }

    private void Advance(float seconds)
    {
        // With four frames, a delay of 0.1 and 0.25 elapsed, two frames pass and 0.05 is carried
        // over.
        _elapsed += seconds;
        // Bounded so that a long pause does not spin through thousands of frames.
        for (var steps = 0; steps < _frames.Length; steps++)
        {
            var delay = Interval + _frames[_frame].ExtraDelay;
            if (delay <= 0 || _elapsed < delay) return;
            _elapsed -= delay;
            if (_frame + 1 < _frames.Length) _frame++;
            else if (Loop) _frame = 0;
            else
            {
                Playing = false;
                return;
            }
        }
        // Reached after as many steps as there are frames; the remaining time is dropped so later
        // draws do not keep catching up.
        _elapsed = 0;
    }
}
