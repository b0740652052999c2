using System.Numerics;
using Tamber.Platform.Input;

namespace Tamber.Platform.Gui;

/// <summary>
/// The one pointer the immediate GUI answers to in a frame: the first touch when there is one, else the
/// primary mouse button. Each frame takes at most one press and the release after it, so a press and
/// release within one frame still click; a press that follows a release waits for the next frame.
/// Positions are window pixels from the top left, as the GUI draws.
/// </summary>
internal sealed class GuiPointer
{
    private readonly List<PointerEvent> _frame = [];
    private readonly List<PointerEvent> _waiting = [];
    private bool _down;

    public Vector2 Position;
    public Vector2 Previous;
    public bool Pressed;
    public bool Released;
    public bool Held;
    public float Wheel;

    /// <summary>True when the pointer left the screen without being lifted (a cancelled touch): nothing is clicked.</summary>
    public bool Canceled;

    public void Read(InputState input, int screenHeight)
    {
        Previous = Position;
        Wheel = input.MouseWheel;
        Pressed = Released = Canceled = false;
        input.GetPointerEvents(_frame);
        _waiting.AddRange(_frame);
        var raw = input.TouchCount > 0 ? input.Touches[0].Position : input.MousePosition;
        var taken = 0;
        foreach (var e in _waiting)
        {
            if (e.Action == PointerAction.Down && (Pressed || Released)) break;
            if (e.Action is PointerAction.Up or PointerAction.Cancel && Released) break;
            switch (e.Action)
            {
                case PointerAction.Down: Pressed = _down = true; break;
                case PointerAction.Up: Released = true; _down = false; break;
                case PointerAction.Cancel: Released = Canceled = true; _down = false; break;
            }
            raw = e.Position;
            taken++;
        }
        _waiting.RemoveRange(0, taken);
        // With nothing left waiting, the frame's sample says whether the pointer is still down.
        if (_waiting.Count == 0) _down = input.TouchCount > 0 ? input.Touches[0].Phase is TouchStage.Began or TouchStage.Moved or TouchStage.Stationary : input.GetMouseButton(0);
        Held = _down && !Pressed && !Released;
        Position = new Vector2(raw.X, screenHeight - raw.Y);
        if (Pressed) Previous = Position;
    }
}
