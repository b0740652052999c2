using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Ui.Packages;

namespace Tamber.Platform.Ui.Widgets;

internal static class UiSpriteDrawing
{
    /// <summary>Draws the sprite into <paramref name="destination"/>; nothing while its atlas texture is not available.</summary>
    public static void Draw(IRenderer renderer, UiSprite sprite, RectF destination, Color color, float alpha)
    {
        if (sprite.Atlas.Pack.GetAtlasTexture(sprite.Atlas) is not { } texture) return;
        renderer.DrawTexture(texture, new RectF(sprite.X, sprite.Y, sprite.Width, sprite.Height), destination, color with { A = color.A * alpha });
    }

    /// <summary>
    /// Draws the sprite in nine parts: corners at their size times <paramref name="scale"/>, edges stretched
    /// along one side, the middle both ways. Borders wider than the box shrink to share it.
    /// </summary>
    public static void DrawGrid(IRenderer renderer, UiSprite sprite, RectF grid, RectF destination, float scale, Color color, float alpha)
    {
        if (sprite.Atlas.Pack.GetAtlasTexture(sprite.Atlas) is not { } texture) return;
        var tint = color with { A = color.A * alpha };
        Span<float> sx = [0, grid.X, grid.Right, sprite.Width];
        Span<float> sy = [0, grid.Y, grid.Bottom, sprite.Height];
        Span<float> dx = stackalloc float[4];
        Span<float> dy = stackalloc float[4];
        Split(sx, destination.X, destination.Width, scale, dx);
        Split(sy, destination.Y, destination.Height, scale, dy);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var source = new RectF(sprite.X + sx[col], sprite.Y + sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var target = new RectF(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (source.Width > 0 && source.Height > 0 && target.Width > 0 && target.Height > 0)
                    renderer.DrawTexture(texture, source, target, tint);
            }
    }

    private static void Split(ReadOnlySpan<float> source, float start, float length, float scale, Span<float> result)
    {
        var first = source[1] * scale;
        var last = (source[3] - source[2]) * scale;
        var shrink = first + last > length && first + last > 0 ? length / (first + last) : 1f;
        result[0] = start;
        result[1] = start + first * shrink;
        result[2] = start + length - last * shrink;
        result[3] = start + length;
    }
}
