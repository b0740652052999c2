namespace Tamber.Platform.Rendering;

/// <summary>
/// The materials with which the mesh of the object's <see cref="MeshSlot"/> is shown. The 2D backends
/// draw no meshes; the component carries what a 3D backend and the shell's re-linking need.
/// </summary>
public sealed class MeshView : SurfaceView;
