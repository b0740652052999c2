using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Storage;
using Tamber.Shell.Diagnostics;

namespace Tamber.Shell.Tests.Diagnostics;

/// <summary>A headless World of a phone's size with the console switched on and receiving the engine log, and a mouse to draw with.</summary>
internal sealed class ConsoleWorld : IDisposable
{
    public const string TestModeGesture = "2,1,2,1,2,3,2,3";

    private readonly bool _ownsWorld;

    public ConsoleWorld(int width = 1080, int height = 2400, bool unlockedBefore = false)
        : this(new World(new WorldOptions { Backend = new HeadlessBackend(width, height) }), unlockedBefore)
    {
        _ownsWorld = true;
    }

    /// <summary>The console on a World made elsewhere (with a headless backend), which stays its maker's to dispose.</summary>
    public ConsoleWorld(World world, bool unlockedBefore = false)
    {
        World = world;
        Backend = (HeadlessBackend)world.Backend;
        if (unlockedBefore) World.Settings.SetString(Debuger.IsDebugKey, "true");
        if (world.Log.Receiver == null) World.Log.Receiver = Debuger.SystemLogReceiver;
        // As the launch sequence does.
        Debuger.Enabled = true;
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public HeadlessRenderer Renderer => Backend.HeadlessRenderer;

    public IEnumerable<string> Entries => Debuger.logList.Select(e => e.msg);

    /// <summary>The middle of a quadrant as the console numbers them, in input coordinates (origin bottom left).</summary>
    public Vector2 Middle(char quadrant)
    {
        float w = World.ScreenWidth, h = World.ScreenHeight;
        return quadrant switch
        {
            '1' => new(w * 3 / 4, h * 3 / 4),
            '2' => new(w / 4, h * 3 / 4),
            '3' => new(w / 4, h / 4),
            _ => new(w * 3 / 4, h / 4),
        };
    }

    /// <summary>Draws one mouse stroke through the quadrants of <paramref name="sequence"/>, <paramref name="samples"/> frames in each.</summary>
    public void MouseStroke(string sequence, int samples = 1)
    {
        var input = World.Input;
        foreach (var quadrant in sequence.Replace(",", "", StringComparison.Ordinal))
        {
            for (var i = 0; i < samples; i++)
            {
                input.SetMouse(Middle(quadrant) + new Vector2(i, i));
                input.SetMouseButton(0, true);
                World.Step();
            }
        }
        input.SetMouseButton(0, false);
        World.Step();
        World.Step();
    }

    public void Unlock() => MouseStroke(Debuger.UnlockSequence);

    /// <summary>Clicks the button captioned <paramref name="caption"/> in the last frame, then runs a frame to show the result.</summary>
    public void Click(string caption)
    {
        var at = Renderer.PositionOf(caption) ?? throw new InvalidOperationException($"No '{caption}' was drawn in the last frame; drawn: {string.Join(", ", Renderer.Texts)}");
        var input = new Vector2(at.X + 2, World.ScreenHeight - at.Y - 2);
        World.Input.SetMouse(input);
        World.Input.SetMouseButton(0, true);
        World.Step();
        World.Input.SetMouseButton(0, false);
        World.Step();
        World.Step();
    }

    public void Dispose()
    {
        if (_ownsWorld) World.Dispose();
    }
}
