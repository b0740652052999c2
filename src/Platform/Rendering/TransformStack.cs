using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Rendering;

/// <summary>
/// The transforms and clips in force while one target is drawn into: each pushed transform is composed with
/// those around it, and each level may hold one clip in its own coordinates, which limits the drawing of that
/// level and of every level inside it. Both renderers keep one per target.
/// </summary>
public sealed class TransformStack
{
    private readonly List<(Matrix3x2 Matrix, RectF? Clip)> _levels = [(Matrix3x2.Identity, null)];
    private readonly List<(Matrix3x2 Matrix, RectF Rect)> _turned = [];
    private bool _clipsDirty;
    private RectF? _bounds;

    /// <summary>From the coordinates of what is drawn next to the target's pixels.</summary>
    public Matrix3x2 Current => _levels[^1].Matrix;

    public int Depth => _levels.Count - 1;

    public void Push(in Matrix3x2 transform) => _levels.Add((transform * Current, null));

    /// <summary>Leaves the innermost transform, and with it the clip set inside it.</summary>
    public void Pop()
    {
        if (_levels.Count == 1) throw new InvalidOperationException("PopTransform was called without PushTransform.");
        if (_levels[^1].Clip != null) _clipsDirty = true;
        _levels.RemoveAt(_levels.Count - 1);
    }

    /// <summary>Sets the clip of the innermost level, in the coordinates of its transform; null removes it.</summary>
    public void SetClip(RectF? clip)
    {
        _levels[^1] = (Current, clip);
        _clipsDirty = true;
    }

    public void Clear()
    {
        _levels.Clear();
        _levels.Add((Matrix3x2.Identity, null));
        _clipsDirty = true;
    }

    /// <summary>Where all the clips in force meet, in target pixels (the bounds of a turned one count); null when none is.</summary>
    public RectF? Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>The clips in force whose transform turns or shears them, so that a pixel rectangle cannot hold them.</summary>
    public IReadOnlyList<(Matrix3x2 Matrix, RectF Rect)> TurnedClips
    {
        get
        {
            Refresh();
            return _turned;
        }
    }

    private void Refresh()
    {
        if (!_clipsDirty) return;
        _clipsDirty = false;
        _turned.Clear();
        _bounds = null;
        foreach (var (matrix, clip) in _levels)
        {
            if (clip is not { } rect) continue;
            if (IsTurned(matrix)) _turned.Add((matrix, rect));
            var box = BoundsOf(rect, matrix);
            _bounds = _bounds is { } b ? b.Intersect(box) : box;
        }
    }

    /// <summary>True when the transform does more than move and stretch along the axes.</summary>
    public static bool IsTurned(in Matrix3x2 m) => MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f;

    /// <summary>The axis-aligned rectangle that holds <paramref name="rect"/> once transformed.</summary>
    public static RectF BoundsOf(RectF rect, in Matrix3x2 m)
    {
        if (m.IsIdentity) return rect;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), m);
        var c = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
