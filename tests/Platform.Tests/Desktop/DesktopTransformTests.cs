using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Events;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Desktop;

/// <summary>Turned and stretched UI in a real window: checked at known pixels, clicked at a turned corner, and saved for a person to look at.</summary>
[Collection(DesktopWindowCollection.Name)]
public sealed class DesktopTransformTests
{
    public static string ScreenshotPath => Path.Combine(AppContext.BaseDirectory, "screenshots", "turned-ui.png");

    [Fact]
    public void ATurnedStretchedPanelIsDrawnAndClickedWhereItTurned_AndATurnedPaneClipsToItsShape()
    {
        using var backend = new DesktopBackend(new DesktopOptions { Title = "transform test", FontPath = DemoFont.Path });
        using var world = new World(new WorldOptions { Backend = backend });
        var toolkit = world.Singleton<UiToolkit>();
        var screen = toolkit.Screen;
        screen.SetDesignResolution(405, 720, DesignMatch.Width);

        // A 200 x 100 red panel at (100, 100) turned a quarter clockwise about its centre, stretched 1.5 across and
        // 0.8 down, with a green button in its top-right corner and a line of text.
        var panel = new UiComponent(toolkit) { X = 100, Y = 100, Width = 200, Height = 100, Rotation = 90, ScaleX = 1.5f, ScaleY = 0.8f, Pivot = new(0.5f, 0.5f) };
        panel.AddChild(new UiGraph(toolkit) { Width = 200, Height = 100, Color = Color.Red });
        var button = new UiButton(toolkit) { X = 150, Y = 0, Width = 50, Height = 40 };
        button.AddChild(new UiGraph(toolkit) { Width = 50, Height = 40, Color = Color.FromRgba(0, 255, 0) });
        var clicks = 0;
        button.On(UiEventTypes.Click, _ => clicks++);
        panel.AddChild(button);
        panel.AddChild(new UiText(toolkit) { X = 10, Y = 50, Width = 140, Height = 30, Text = "turned", FontSize = 24 });
        screen.AddChild(panel);

        // A 100 x 100 scrolling pane turned 45 degrees about its centre (150, 500), its blue content larger than it.
        var pane = new UiComponent(toolkit) { X = 100, Y = 450, Width = 100, Height = 100, Rotation = 45, Pivot = new(0.5f, 0.5f) };
        pane.AddChild(new UiGraph(toolkit) { X = 0, Y = 0, Width = 300, Height = 300, Color = Color.FromRgba(0, 0, 255) });
        pane.EnableScrolling(UiScrollDirection.Vertical);
        screen.AddChild(pane);

        world.Step(3, 1.0 / 60);
        var frame = backend.ReadFrame();
        Directory.CreateDirectory(Path.GetDirectoryName(ScreenshotPath)!);
        backend.SaveScreenshot(ScreenshotPath);

        var fit = world.DesignFit;
        Vector2 Panel(float x, float y) => fit.ToWindow(new Vector2(-0.8f * (y - 50), 1.5f * (x - 100)) + new Vector2(200, 150));
        ColorChecks.AssertPixel(frame, Panel(175, 20), 0, 255, 0);     // the button, turned to the panel's lower right
        ColorChecks.AssertPixel(frame, Panel(40, 90), 255, 0, 0);      // the panel
        ColorChecks.AssertPixel(frame, fit.ToWindow(new(275, 120)), 0, 0, 0);   // where the button was before the turn
        ColorChecks.AssertPixel(frame, fit.ToWindow(new(150, 445)), 0, 0, 255); // inside the diamond the pane became
        ColorChecks.AssertPixel(frame, fit.ToWindow(new(150 + 45, 500 - 45)), 0, 0, 0); // beyond its turned edge, inside its upright bounds
        ColorChecks.AssertPixel(frame, fit.ToWindow(new(150 + 66, 500)), 0, 0, 255);     // its right corner

        var corner = Panel(196, 4);
        XTest.Click(world, (int)corner.X, (int)corner.Y, () => clicks > 0);
        Assert.Equal(1, clicks);
    }
}
