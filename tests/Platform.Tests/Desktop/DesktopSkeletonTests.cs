using System.Numerics;
using Tamber.Platform.Animation;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Scenes;
using Tamber.Platform.Tests.Animation;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>A skeleton mid-animation in a real window: the arm's bar drawn turned through its bone, at known pixels.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopSkeletonTests
{
    [Fact]
    public void TheArmIsDrawnTurnedWhereItsBoneIs()
    {
        using var backend = new DesktopBackend(new DesktopOptions { FontPath = DemoFont.Path, Title = "skeleton test" });
        using var world = new World(new WorldOptions { Backend = backend });
        var obj = world.Scene.Create("arm");
        obj.LocalScale = new Vector3(4, 4, 1);
        var arm = obj.AddComponent<SkeletonAnimation>();
        arm.Data = SkeletonRigFixture.Data(SkeletonRigFixture.Page());

        // Upright: the red bar runs to the right of the arm bone, 10 up from the centre.
        world.Step();
        var fit = world.DesignFit;
        var k = 4 * fit.Scale;
        Vector2 At(float x, float y) => new(fit.Center.X + k * x, fit.Center.Y - k * y);
        var along = At(15, 10);
        ColorChecks.AssertNear(Color.Red, backend.ReadPixel((int)along.X, (int)along.Y));

        // 0.3 s into "raise" the arm has turned 27 degrees and faded to 70 %: the faded bar lies along that line, not where it was.
        arm.Play("raise", loop: false);
        world.Step(3, 0.1);
        var angle = 27 * MathF.PI / 180;
        var turned = At(15 * MathF.Cos(angle), 10 + 15 * MathF.Sin(angle));
        var faded = backend.ReadPixel((int)turned.X, (int)turned.Y);
        Assert.True(faded.R > 0.3f && faded.G < 0.05f && faded.B < 0.05f, $"the faded red bar, not {faded}");
        Assert.Equal(Color.Black, backend.ReadPixel((int)along.X, (int)along.Y));
    }
}
