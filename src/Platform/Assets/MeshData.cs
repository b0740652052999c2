/*
 * Holds triangle geometry that is checked once, in the constructor, so readers can index Vertices
 * by any entry of Triangles without a bounds check of their own.
 */
using System.Numerics;

namespace Tamber.Platform.Assets;

/// <summary>Triangles over vertices, with optional texture coordinates (one per vertex).</summary>
public sealed class MeshData : Asset
{
    public MeshData(Vector3[] vertices, int[] triangles, Vector2[]? uvs = null, string name = "")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        Name = name;
        uvs ??= [];
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {triangles.Length} triangle indices is not a multiple of 3.", nameof(triangles));
        // The unsigned cast catches negatives in the same test: -1 becomes 4294967295, which is
        // beyond any array length.
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside its {vertices.Length} vertices.", nameof(triangles));
        if (uvs.Length != 0 && uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {uvs.Length} texture coordinates for {vertices.Length} vertices.", nameof(uvs));
        // The arrays are kept, not copied, so a caller that changes them afterwards bypasses the
        // checks above.
        Vertices = vertices;
        Triangles = triangles;
        Uvs = uvs;
    }

    public IReadOnlyList<Vector3> Vertices { get; }

    /// <summary>Three vertex indices a triangle.</summary>
    public IReadOnlyList<int> Triangles { get; }

    /// <summary>Empty, or one per vertex.</summary>
    public IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>
    /// Exact, since the constructor accepts only multiples of 3: 6 indices give 2.
    /// </summary>
    public int TriangleCount => Triangles.Count / 3;
}
