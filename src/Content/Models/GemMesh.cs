using System.Numerics;

namespace Tamber.Content.Models;

/// <summary>A faceted gem: an eight-sided bipyramid, flat-shaded (each face its own vertices), facets in two alternating colours.</summary>
public static class GemMesh
{
    public static MeshSource Make(Vector4 light, Vector4 dark, int sides = 8)
    {
        var top = new Vector3(0, 1, 0);
        var bottom = new Vector3(0, -1.2f, 0);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        for (var i = 0; i < sides; i++)
        {
            var a = Rim(i, sides);
            var b = Rim(i + 1, sides);
            Face(top, a, b, i % 2 == 0 ? light : dark);
            Face(bottom, a, b, i % 2 == 0 ? dark : light);
        }
        return new MeshSource([.. positions], [.. normals], [.. colors], [.. Enumerable.Range(0, positions.Count).Select(i => (ushort)i)]);

        // Counter-clockwise seen from outside, as glTF's front faces are: the order is turned when its normal points in.
        void Face(Vector3 apex, Vector3 a, Vector3 b, Vector4 color)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - apex, a - apex));
            if (Vector3.Dot(normal, apex + a + b) < 0)
            {
                (a, b) = (b, a);
                normal = -normal;
            }
            foreach (var p in new[] { apex, b, a })
            {
                positions.Add(p);
                normals.Add(normal);
                colors.Add(color);
            }
        }
    }

    private static Vector3 Rim(int i, int sides)
    {
        var angle = i * 2 * MathF.PI / sides;
        return new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }
}
