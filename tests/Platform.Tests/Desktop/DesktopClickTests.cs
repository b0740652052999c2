/*
 * Checks that a click too quick to be seen as held still yields both its events. XTest.Click is
 * given a lambda that gathers button and touch events and answers true once a release has come in;
 * the assertions then compare the sequences.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Input;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>Clicks a real window through the X server's test extension, as automation does: press and release back to back.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopClickTests
{
    [Fact]
    public void APressAndReleaseBetweenTwoPollsReachTheFrameAsDownThenUp()
    {
        using var backend = new DesktopBackend(new DesktopOptions { Title = "click test" });
        using var world = new World(new WorldOptions { Backend = backend });
        var seen = new List<MouseButtonEvent>();
        var touches = new List<TouchStage>();
        XTest.Click(world, 100, 200, () =>
        {
            seen.AddRange(world.Input.MouseButtonEvents);
            touches.AddRange(world.Input.TouchEvents.Select(t => t.Phase));
            return seen.Any(e => !e.Down);
        });

        Assert.Equal([(0, true), (0, false)], seen.Select(e => (e.Button, e.Down)));
        // The click is given as 200 down from the top, while event positions count up from the
        // bottom: in a window 720 high, y would be 520.
        Assert.All(seen, e => Assert.Equal(new Vector2(100, backend.ScreenHeight - 200), e.Position));
        Assert.Equal([TouchStage.Began, TouchStage.Ended], touches);
        Assert.False(world.Input.GetMouseButton(0));
    }
}
