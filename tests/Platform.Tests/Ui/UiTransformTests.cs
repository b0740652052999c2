using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

/// <summary>Turned, unevenly scaled and pivoted UI objects: where they are drawn and where presses find them.</summary>
public sealed class UiTransformTests
{
    /// <summary>
    /// A 200 x 100 panel at (100, 100), turned a quarter clockwise about its centre (200, 150) and stretched 1.5
    /// across and 0.8 down, holding a 50 x 40 button in its top-right corner.
    /// </summary>
    private static (UiComponent Panel, UiButton Button) TurnedPanel(UiTestWorld t)
    {
        var panel = new UiComponent(t.Toolkit) { X = 100, Y = 100, Width = 200, Height = 100, Rotation = 90, ScaleX = 1.5f, ScaleY = 0.8f, Pivot = new(0.5f, 0.5f) };
        var button = new UiButton(t.Toolkit) { Name = "corner", X = 150, Y = 0, Width = 50, Height = 40 };
        var face = new UiGraph(t.Toolkit) { Width = 50, Height = 40, Color = Color.Red };
        button.AddChild(face);
        panel.AddChild(button);
        t.Toolkit.Screen.AddChild(panel);
        return (panel, button);
    }

    /// <summary>The panel's own point in the screen's design units, worked out by hand: about the centre, scaled, then turned (x, y) to (-y, x).</summary>
    private static Vector2 OnScreen(float x, float y) => new Vector2(-0.8f * (y - 50), 1.5f * (x - 100)) + new Vector2(200, 150);

    [Fact]
    public void PressesFindATurnedButtonWhereItIsDrawn_AtItsTurnedCorner_AndNotWhereItWouldBeUnturned()
    {
        using var t = new UiTestWorld();
        var (panel, button) = TurnedPanel(t);
        var root = t.Toolkit.Screen.Root;

        Assert.Same(button, root.HitTest(OnScreen(198, 2)));
        Assert.Same(button, root.HitTest(OnScreen(152, 38)));
        Assert.Null(root.HitTest(OnScreen(148, 20)));
        // The corner's place before the turn holds nothing now.
        Assert.Null(root.HitTest(new Vector2(100 + 198, 100 + 2)));

        // A skewed button leans: its bottom edge lies 45 degrees further right than its top.
        var leaning = new UiButton(t.Toolkit) { X = 0, Y = 600, Width = 100, Height = 50, SkewX = 45 };
        t.Toolkit.Screen.AddChild(leaning);
        Assert.Same(leaning, root.HitTest(new Vector2(130, 640)));
        Assert.Null(root.HitTest(new Vector2(20, 640)));

        // Scaled to nothing across, the panel cannot be hit at all.
        panel.ScaleX = 0;
        Assert.Null(root.HitTest(OnScreen(198, 2)));
    }

    [Fact]
    public void TheHeadlessRendererRecordsTheComposedTransform_AndPlainObjectsStayPlain()
    {
        using var t = new UiTestWorld();
        TurnedPanel(t);
        var plain = new UiGraph(t.Toolkit) { X = 10, Y = 20, Width = 30, Height = 40, Scale = 2, Color = Color.White };
        t.Toolkit.Screen.AddChild(plain);

        t.World.Step();

        var fit = t.World.DesignFit;
        var quads = t.Backend.HeadlessRenderer.Quads;
        var drawn = quads.Single(q => q.Color == Color.Red);
        foreach (var (across, down, x, y) in new[] { (0f, 0f, 150f, 0f), (1f, 0f, 200f, 0f), (1f, 1f, 200f, 40f) })
        {
            var expected = fit.ToWindow(OnScreen(x, y));
            Assert.True(Vector2.Distance(expected, drawn.PointAt(across, down)) < 0.01f, $"corner ({across}, {down}) at {drawn.PointAt(across, down)}, not {expected}");
        }
        // A uniform scale about the top-left corner is folded into the rectangle, as before transforms.
        var white = quads.Single(q => q.Color == Color.White);
        Assert.True(white.Transform.IsIdentity);
        Assert.Equal(new RectF(fit.ToWindow(new(10, 20)).X, fit.ToWindow(new(10, 20)).Y, 60 * fit.Scale, 80 * fit.Scale), white.Destination);
    }
}
