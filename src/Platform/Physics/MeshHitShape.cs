using Tamber.Platform.Assets;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Physics;

/// <summary>A hit shape made of a shared mesh's triangles; none means empty.</summary>
public sealed class MeshHitShape : Component
{
    public MeshData? SharedMesh { get; set; }
}
