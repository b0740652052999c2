/*
 * Follows a UI model loader from its properties to the renderer, and checks how ModelData refuses
 * bad bytes. One test steps a world with a loader on the screen and inspects the quads the
 * headless renderer recorded; the other passes broken bytes to the constructor and compares the
 * whole message.
 */
using System.Numerics;
using Tamber.Content.Models;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Rendering;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

/// <summary>The 3D loader on a headless World: the model, its box and its turn reach the renderer; a model is checked when made.</summary>
public sealed class UiModelLoaderTests
{
    [Fact]
    public void TheRendererGetsTheModelInItsScreenBoxWithTheTurn()
    {
        using var world = new World();
        var toolkit = UiToolkit.Current;
        // The design size equals the screen size, so one unit is one pixel and the box comes back
        // with the numbers set below.
        toolkit.Screen.SetDesignResolution(world.ScreenWidth, world.ScreenHeight, DesignMatch.Width);
        var gem = new ModelData("gem", GlbWriter.Write(GemMesh.Make(Vector4.One, Vector4.UnitW)));
        var loader = new UiModelLoader(toolkit) { Model = gem, Pitch = 10, Yaw = 20, Roll = 30 };
        loader.SetPosition(40, 50);
        loader.SetSize(100, 80);
        toolkit.Screen.Root.AddChild(loader);

        world.Step();
        var quad = Assert.Single(((HeadlessRenderer)world.Backend.Renderer).Quads, q => q.Model != null);
        Assert.Same(gem, quad.Model);
        Assert.Equal(new RectF(40, 50, 100, 80), quad.Destination);
        // Pitch, yaw and roll arrive as x, y and z.
        Assert.Equal(new Vector3(10, 20, 30), quad.Pose!.Rotation);

        loader.Visible = false;
        world.Step();
        Assert.DoesNotContain(((HeadlessRenderer)world.Backend.Renderer).Quads, q => q.Model != null);
    }

    /// <summary>
    /// The last two rows are 20 bytes long. The second states that length correctly, so its version
    /// is what gets reported; the third has version 2 but states 99.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "Model 'm' is not a glTF binary (.glb) file.")]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 1, 0, 0, 0, 20, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "Model 'm' is glTF version 1; version 2 is read.")]
    [InlineData(new byte[] { 0x67, 0x6C, 0x54, 0x46, 2, 0, 0, 0, 99, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "Model 'm' states 99 bytes but has 20.")]
    public void BytesThatAreNoGlbFailNamingTheModel(byte[] bytes, string error) =>
        Assert.Equal(error, Assert.Throws<InvalidDataException>(() => new ModelData("m", bytes)).Message);
}
