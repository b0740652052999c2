/*
 * Turns window positions into X pointer input and runs the world's frames until the backend has
 * seen each step. Stroke and Click are built from Press, MoveTo and Release, and each of these
 * waits before the next one starts, so that no press or move is overtaken.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Input;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>The X pointer in the window's pixels (from its top left), each move or press waited for until the backend reports it.</summary>
internal sealed class WindowPointer(World world, XTestPointer pointer)
{
    /// <summary>
    /// Draws through quadrants given as digits, with or without commas: "1,2,3" presses in the top
    /// right, then moves to the top left and bottom left. The sequence needs at least one digit.
    /// </summary>
    public void Stroke(string sequence)
    {
        var quadrants = sequence.Replace(",", "", StringComparison.Ordinal);
        Press(Middle(quadrants[0]));
        // A nudge inside the first quadrant: only movement records.
        MoveTo(Middle(quadrants[0]) + new Vector2(5, 5));
        foreach (var q in quadrants.AsSpan(1)) MoveTo(Middle(q));
        Release();
    }

    public void Click(int x, int y) => Click(new Vector2(x, y));

    public void Click(Vector2 at)
    {
        Press(at);
        Release();
    }

    private Vector2 Middle(char quadrant)
    {
        float w = world.ScreenWidth, h = world.ScreenHeight;
        return quadrant switch
        {
            '1' => new(w * 3 / 4, h / 4),
            '2' => new(w / 4, h / 4),
            '3' => new(w / 4, h * 3 / 4),
            _ => new(w * 3 / 4, h * 3 / 4),
        };
    }

    private void Press(Vector2 at)
    {
        MoveTo(at);
        pointer.Button(true);
        RealFrames.Until(world, () => world.Input.GetMouseButton(0), "the button to be down");
    }

    private void Release()
    {
        pointer.Button(false);
        RealFrames.Until(world, () => !world.Input.GetMouseButton(0), "the button to be up");
        // Callers look for a click's result straight away, so the release gets one more frame to
        // take effect.
        world.RunFrame();
    }

    private void MoveTo(Vector2 at)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        pointer.MoveTo((int)(origin.X + at.X), (int)(origin.Y + at.Y));
        // The backend reports y from the bottom: in a window 700 high, y 100 is expected as 600.
        var expected = new Vector2((int)at.X, world.ScreenHeight - (int)at.Y);
        RealFrames.Until(world, () => Vector2.Distance(world.Input.MousePosition, expected) < 1, $"the pointer at ({at.X}, {at.Y})");
    }
}
