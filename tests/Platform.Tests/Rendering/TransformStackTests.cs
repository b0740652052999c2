/*
 * Tests how transforms and clips nest, first on TransformStack alone and then through
 * HeadlessRenderer, whose recorded quads show what was drawn. A clip is given in the coordinates
 * current at that moment, while Bounds reports it in the outermost ones. It lasts until the Pop of
 * the transform it was set under.
 */
using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Tests.Rendering;

public sealed class TransformStackTests
{
    [Fact]
    public void PushedTransformsCompose_AndAClipSetInsideEndsWithItsPop()
    {
        var stack = new TransformStack();
        stack.SetClip(new RectF(0, 0, 100, 100));
        stack.Push(Matrix3x2.CreateTranslation(10, 0));
        stack.Push(Matrix3x2.CreateScale(2));
        // The scale pushed last applies first: (1, 1) becomes (2, 2), and the translation then
        // moves it to (12, 2).
        Assert.Equal(new Vector2(12, 2), Vector2.Transform(Vector2.One, stack.Current));

        // A clip in the scaled coordinates limits within the outer one.
        stack.SetClip(new RectF(20, 20, 100, 100));
        // The new clip maps to x 50 to 250 and y 40 to 240, which the outer clip cuts at 100,
        // leaving 50 by 60.
        Assert.Equal(new RectF(50, 40, 50, 60), stack.Bounds);
        Assert.Empty(stack.TurnedClips);

        stack.Pop();
        Assert.Equal(new RectF(0, 0, 100, 100), stack.Bounds);
        stack.Pop();
        Assert.Contains("without PushTransform", Assert.Throws<InvalidOperationException>(stack.Pop).Message);
    }

    [Fact]
    public void ATurnedClipIsKeptForCuttingAndBoundsItsDrawing()
    {
        var stack = new TransformStack();
        stack.Push(Matrix3x2.CreateRotation(MathF.PI / 4, new Vector2(50, 50)));
        stack.SetClip(new RectF(0, 0, 100, 100));

        var (_, rect) = Assert.Single(stack.TurnedClips);
        Assert.Equal(new RectF(0, 0, 100, 100), rect);
        var bounds = stack.Bounds!.Value;
        // Half the diagonal of the square is about 70.7, so the turned corners reach from -20.7 to
        // 120.7.
        Assert.Equal(50 - 50 * MathF.Sqrt(2), bounds.X, 3);
        Assert.Equal(100 * MathF.Sqrt(2), bounds.Width, 3);
    }

    [Fact]
    public void TheHeadlessRendererLeavesOutWhatATransformedClipHides_AndRenderTexturesStartUntransformed()
    {
        var renderer = new HeadlessRenderer();
        var target = new Tamber.Platform.Assets.RenderTexture(10, 10);
        renderer.BeginFrame(Color.Black);
        renderer.PushTransform(Matrix3x2.CreateTranslation(100, 0));
        renderer.SetClip(new RectF(0, 0, 10, 10));
        renderer.FillRect(new RectF(5, 5, 2, 2), Color.Red);
        // Translated to x 150, this lies beyond the clip, which spans 100 to 110, so no quad is
        // recorded.
        renderer.FillRect(new RectF(50, 5, 2, 2), Color.FromRgba(0, 0, 255));
        renderer.BeginTarget(target);
        // The same rectangle is recorded here, because the outer translation and clip do not reach
        // into the target.
        renderer.FillRect(new RectF(50, 5, 2, 2), Color.White);
        renderer.EndTarget();
        renderer.PopTransform();
        renderer.FillRect(new RectF(50, 5, 2, 2), Color.Yellow);
        renderer.EndFrame();

        Assert.Equal([Color.Red, Color.White, Color.Yellow], renderer.Quads.Select(q => q.Color));
        Assert.Equal(new Vector2(105, 5), renderer.Quads[0].PointAt(0, 0));
        Assert.True(renderer.Quads[1].Transform.IsIdentity);
    }
}
