using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// Cuts a transformed quad to clips that are turned against the target's pixels (a scissor holds only upright
/// rectangles): each clip is undone, the polygon cut to its rectangle along with its texture coordinates, and
/// redone. The result is a convex polygon of up to <see cref="MaxVertices"/> corners.
/// </summary>
internal sealed class QuadClipper
{
    /// <summary>Each cut edge adds at most one corner: four clips leave at most 4 + 4 * 4 of them.</summary>
    public const int MaxVertices = 20;

    private readonly Vector2[] _positions = new Vector2[MaxVertices];
    private readonly Vector2[] _uvs = new Vector2[MaxVertices];
    private readonly Vector2[] _nextPositions = new Vector2[MaxVertices];
    private readonly Vector2[] _nextUvs = new Vector2[MaxVertices];

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Starts from a quad: corners top left, bottom left, bottom right, top right, already in target pixels.</summary>
    public void Start(ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs)
    {
        corners.CopyTo(_positions);
        uvs.CopyTo(_uvs);
        Count = 4;
    }

    /// <summary>Keeps the part inside <paramref name="rect"/> of the coordinates that <paramref name="toTarget"/> takes to target pixels.</summary>
    public void Cut(in Matrix3x2 toTarget, RectF rect)
    {
        if (Count == 0 || !Matrix3x2.Invert(toTarget, out var toClip))
        {
            Count = 0;
            return;
        }
        for (var i = 0; i < Count; i++) _positions[i] = Vector2.Transform(_positions[i], toClip);
        for (var edge = 0; edge < 4 && Count > 0; edge++) CutEdge(edge, rect);
        for (var i = 0; i < Count; i++) _positions[i] = Vector2.Transform(_positions[i], toTarget);
    }

    private void CutEdge(int edge, RectF rect)
    {
        var kept = 0;
        for (var i = 0; i < Count && kept < MaxVertices - 1; i++)
        {
            var j = (i + 1) % Count;
            var a = Inside(edge, rect, _positions[i]);
            var b = Inside(edge, rect, _positions[j]);
            if (a >= 0)
            {
                _nextPositions[kept] = _positions[i];
                _nextUvs[kept++] = _uvs[i];
            }
            if ((a >= 0) != (b >= 0))
            {
                var t = a / (a - b);
                _nextPositions[kept] = Vector2.Lerp(_positions[i], _positions[j], t);
                _nextUvs[kept++] = Vector2.Lerp(_uvs[i], _uvs[j], t);
            }
        }
        _nextPositions.AsSpan(0, kept).CopyTo(_positions);
        _nextUvs.AsSpan(0, kept).CopyTo(_uvs);
        Count = kept < 3 ? 0 : kept;
    }

    /// <summary>How far inside the edge the point lies (negative: outside).</summary>
    private static float Inside(int edge, RectF rect, Vector2 p) => edge switch
    {
        0 => p.X - rect.X,
        1 => rect.Right - p.X,
        2 => p.Y - rect.Y,
        _ => rect.Bottom - p.Y,
    };
}
