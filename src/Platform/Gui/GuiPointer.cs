using System.Numerics;
using Tamber.Platform.Input;

namespace Tamber.Platform.Gui;

/// <summary>
/// The one pointer the immediate GUI answers to in a frame: the first touch when there is one, else the
/// primary mouse button. Positions are window pixels from the top left, as the GUI draws.
/// </summary>
internal struct GuiPointer
{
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
        Vector2 raw;
        if (input.TouchCount > 0)
        {
            var touch = input.Touches[0];
            raw = touch.Position;
            Pressed = touch.Phase == TouchStage.Began;
            Released = touch.Phase is TouchStage.Ended or TouchStage.Canceled;
            Canceled = touch.Phase == TouchStage.Canceled;
            Held = touch.Phase is TouchStage.Moved or TouchStage.Stationary;
        }
        else
        {
            raw = input.MousePosition;
            Pressed = input.GetMouseButtonDown(0);
            Released = input.GetMouseButtonUp(0);
            Canceled = false;
            Held = input.GetMouseButton(0) && !Pressed;
        }
        Position = new Vector2(raw.X, screenHeight - raw.Y);
        if (Pressed) Previous = Position;
    }
}
