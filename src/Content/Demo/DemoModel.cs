using System.Numerics;
using Tamber.Content.Models;

namespace Tamber.Content.Demo;

/// <summary>The demo's 3D model, made at build time: a gold and teal faceted gem, written as a glTF binary.</summary>
public static class DemoModel
{
    public static void Write(string path) =>
        File.WriteAllBytes(path, GlbWriter.Write(GemMesh.Make(new Vector4(0.95f, 0.75f, 0.2f, 1), new Vector4(0.1f, 0.6f, 0.6f, 1))));
}
