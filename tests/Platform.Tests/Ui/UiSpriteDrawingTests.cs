/*
 * Checks how UiSpriteDrawing.DrawGrid cuts a sprite into nine pieces and lays them over a box. A
 * recording renderer stands in for the real one and keeps the source and destination rectangles in
 * call order, so the tests compare plain numbers and need no frame. UiTestWorld is used only for
 * its package's "bg" sprite.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Tests.Ui;

public class UiSpriteDrawingTests
{
    /// <summary>
    /// Keeps only the rectangles of DrawTexture and ignores texture, tint and the other calls, so a
    /// wrong colour or texture would not show here.
    /// </summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public List<(RectF Source, RectF Destination)> Draws { get; } = [];

        public void BeginFrame(Color clear) { }

        public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint) => Draws.Add((source, destination));

        public void FillRect(RectF rect, Color color) { }

        public void DrawText(string text, Vector2 position, float size, Color color) { }

        public Vector2 MeasureText(string text, float size) => Vector2.Zero;

        public void EndFrame() { }
    }

    [Fact]
    public void GridKeepsCornersAndStretchesTheMiddle()
    {
        using var t = new UiTestWorld();
        var sprite = t.Pack.GetSprite("bg")!; // 64 x 64 at (0, 0)
        var renderer = new RecordingRenderer();

        UiSpriteDrawing.DrawGrid(renderer, sprite, new RectF(8, 8, 48, 48), new RectF(100, 200, 400, 100), 2f, Color.White, 1f);

        Assert.Equal(9, renderer.Draws.Count);
        // The grid leaves 8-pixel borders in the 64-pixel sprite, and scale 2 draws them 16 wide.
        Assert.Equal((new RectF(0, 0, 8, 8), new RectF(100, 200, 16, 16)), renderer.Draws[0]);
        // The centre gets what the borders leave: 400 - 2 * 16 = 368 across and 100 - 2 * 16 = 68
        // down.
        Assert.Equal((new RectF(8, 8, 48, 48), new RectF(116, 216, 368, 68)), renderer.Draws[4]);
        Assert.Equal((new RectF(56, 56, 8, 8), new RectF(484, 284, 16, 16)), renderer.Draws[8]);
    }

    [Fact]
    public void BordersWiderThanTheBoxShareIt()
    {
        using var t = new UiTestWorld();
        var renderer = new RecordingRenderer();

        UiSpriteDrawing.DrawGrid(renderer, t.Pack.GetSprite("bg")!, new RectF(8, 8, 48, 48), new RectF(0, 0, 10, 10), 2f, Color.White, 1f);

        Assert.All(renderer.Draws, d => Assert.True(d.Destination.Width >= 0 && d.Destination.Height >= 0));
        // Two borders of 16 need 32 but the box has 10, so each shrinks to 5 and the middle is
        // left with no width.
        Assert.Equal(new RectF(0, 0, 5, 5), renderer.Draws[0].Destination);
        Assert.Equal(new RectF(5, 5, 5, 5), renderer.Draws[^1].Destination);
    }
}
