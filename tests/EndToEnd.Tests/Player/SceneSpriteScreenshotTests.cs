/*
 * Checks that the scale, rotation and sort layer set by a game script reach the screen. The test
 * writes a bootstrap script into a temporary folder, starts the player on it in a real window and
 * runs frames until the script's object exists. It then reads the frame back and compares one
 * pixel in each quadrant of the sprite, while the caption appears only in the saved screenshot.
 * The world is disposed when the test method ends, before Dispose deletes the data folder under
 * it.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Desktop;
using Tamber.Platform.Scenes;
using Tamber.Player;
using Tamber.Shell.Script;
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>A sprite and a text that the game's scripts put into the scene, in the player's real window, checked at known pixels.</summary>
public sealed class SceneSpriteScreenshotTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tamber-sprite-shot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void AScriptsTurnedSpriteIsDrawnAboveTheLoadingWindowByItsLayer()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "This test opens a real window and needs an X display (DISPLAY): run it through scripts/test.sh, which starts Xvfb.");
        var scripts = Directory.CreateDirectory(Path.Combine(_data, "scripts")).FullName;
        // A 2 x 2 picture (red, green over blue, white) shown 100 units a side, turned a quarter counter-clockwise, above the UI.
        File.WriteAllText(Path.Combine(scripts, "bootstrap.js"), """
            exports.init = () => {
                const E = Tamber.Engine;
                const picture = new E.Texture(2, 2);
                picture.setPixel(0, 0, new E.Color(1, 0, 0, 1));
                picture.setPixel(1, 0, new E.Color(0, 1, 0, 1));
                picture.setPixel(0, 1, new E.Color(0, 0, 1, 1));
                picture.setPixel(1, 1, new E.Color(1, 1, 1, 1));
                picture.apply();
                const hero = new E.SceneObject('hero');
                hero.localScale = new E.Vector3(50, 50, 1);
                hero.localRotation = 90;
                const sprite = hero.addComponent('SpriteView');
                sprite.texture = picture;
                sprite.sortLayer = 10;
                const caption = new E.SceneObject('caption');
                caption.localPosition = new E.Vector3(0, -90, 0);
                caption.localRotation = -15;
                const text = caption.addComponent('TextView');
                text.text = 'made by a script';
                text.size = 28;
                text.sortLayer = 10;
            };
            """);
        var output = TextWriter.Synchronized(new StringWriter());
        using var world = PlayerStartup.Start(new PlayerOptions { DataFolder = _data, ScriptsFolder = scripts, ConfirmDownloads = true }, output, output)
            ?? throw new InvalidOperationException("The player did not start: " + output);
        var backend = (DesktopBackend)world.Backend;
        // Finding the object is not enough on its own: the launcher's entry step must be done as
        // well before the wait ends.
        RealFrames.Until(world, () => JavaScriptLauncher.Singleton.EntryStepDone && world.Scene.FindActive("hero") != null, "the script's sprite");
        // The wait stops as soon as the object exists, which does not prove that it was drawn; a
        // further whole frame puts it into the picture read next.
        world.RunFrame();
        var frame = backend.ReadFrame();
        backend.SaveScreenshot(Screenshots.PathOf("scene-sprite.png"));

        var fit = world.DesignFit;
        // Two picture pixels scaled by 50 make 100 units, so a quadrant is 50 units wide and its
        // middle lies 25 units from the centre on both axes. At a fit scale of 0.5 that is 12.5
        // pixels. Window y grows downwards, so +d is the lower half.
        var d = 25 * fit.Scale;
        // Turned counter-clockwise: the top-left (red) quadrant lies at the lower left, green at the upper left.
        ColorChecks.AssertPixel(frame, fit.Center + new Vector2(-d, d), 255, 0, 0);
        ColorChecks.AssertPixel(frame, fit.Center + new Vector2(-d, -d), 0, 255, 0);
        // The same turn carries blue from the lower left to the lower right, and white from there
        // to the upper right.
        ColorChecks.AssertPixel(frame, fit.Center + new Vector2(d, d), 0, 0, 255);
        ColorChecks.AssertPixel(frame, fit.Center + new Vector2(d, -d), 255, 255, 255);
    }
}
