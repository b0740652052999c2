using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// GPU copies of 3D models and their drawing: a model is loaded through the window library's glTF reader on first
/// draw (from a file of this process's own, as the reader takes paths), lit by one directional light in a shader of
/// ours, and freed when the model is destroyed (the GL calls posted to the main thread).
/// </summary>
internal sealed unsafe class GpuModels : IDisposable
{
    private const string TempPrefix = "tamber-model-";

    /// <summary>Texture maps of a material in the window library (its MAX_MATERIAL_MAPS).</summary>
    private const int MaterialMapCount = 12;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float ambient;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float lit = max(dot(normalize(fragNormal), -normalize(lightDirection)), 0.0);
            finalColor = vec4(c.rgb * (ambient + (1.0 - ambient) * lit), c.a);
        }
        """;

    private readonly Dictionary<ModelData, Loaded> _live = new(ReferenceEqualityComparer.Instance);
    private MainThreadQueue? _mainThread;
    private Shader? _shader;
    private int _lightDirection, _ambient;

    internal sealed class Loaded(GpuModels owner, Model model, Matrix4x4 fit)
    {
        public GpuModels Owner { get; } = owner;
        public Model Model { get; } = model;

        /// <summary>Centres the model on the origin and scales it into a unit sphere.</summary>
        public Matrix4x4 Fit { get; } = fit;
    }

    public int LiveCount => _live.Count;

    public void Attach(MainThreadQueue mainThread) => _mainThread = mainThread;

    /// <summary>Draws the model into the render target that is current, filling it; main thread only.</summary>
    public void Draw(ModelData model, ModelPose pose)
    {
        var loaded = Load(model);
        var shader = Shader();
        var light = Vector3.Normalize(pose.LightDirection == Vector3.Zero ? -Vector3.UnitZ : pose.LightDirection);
        Raylib.SetShaderValue(shader, _lightDirection, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, Math.Clamp(pose.Ambient, 0f, 1f), ShaderUniformDataType.Float);
        var camera = new Camera3D(new Vector3(0, 0, pose.CameraDistance), Vector3.Zero, Vector3.UnitY, pose.FieldOfView, CameraProjection.Perspective);
        var radians = pose.Rotation * (MathF.PI / 180f);
        var m = loaded.Model;
        m.Transform = Raymath.MatrixMultiply(Raymath.MatrixMultiply(loaded.Fit, Raymath.MatrixScale(pose.Scale, pose.Scale, pose.Scale)), Raymath.MatrixRotateXYZ(radians));
        Raylib.BeginMode3D(camera);
        Rlgl.EnableDepthTest();
        Raylib.DrawModel(m, Vector3.Zero, 1f, Raylib_cs.Color.White);
        Rlgl.DisableDepthTest();
        Raylib.EndMode3D();
    }

    /// <summary>Loads the model unless it is loaded; fails naming it when the glTF reader refuses it.</summary>
    public Loaded Load(ModelData model)
    {
        if (model.IsDestroyed) throw new ObjectDisposedException(model.ToString(), $"{model} was destroyed and cannot be drawn.");
        if (model.GpuHandle is Loaded loaded && loaded.Owner == this) return loaded;
        var folder = OwnedTempFolders.Create(TempPrefix);
        Model gpu;
        try
        {
            var file = Path.Combine(folder, "model.glb");
            File.WriteAllBytes(file, model.Bytes);
            gpu = Raylib.LoadModel(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // The library answers a file it cannot read with one empty mesh, warning on its own log only.
        if (!Raylib.IsModelValid(gpu) || VertexCount(gpu) == 0)
        {
            Raylib.UnloadModel(gpu);
            throw new InvalidDataException($"{model} could not be loaded: the glTF reader found no mesh in it.");
        }
        var shader = Shader();
        for (var i = 0; i < gpu.MaterialCount; i++) gpu.Materials[i].Shader = shader;
        var box = Raylib.GetModelBoundingBox(gpu);
        var centre = (box.Min + box.Max) / 2;
        var radius = Math.Max(Vector3.Distance(box.Min, box.Max) / 2, 1e-6f);
        var fit = Raymath.MatrixMultiply(Raymath.MatrixTranslate(-centre.X, -centre.Y, -centre.Z), Raymath.MatrixScale(1 / radius, 1 / radius, 1 / radius));
        loaded = new Loaded(this, gpu, fit);
        _live[model] = loaded;
        model.GpuHandle = loaded;
        model.ReleaseGpu = Release;
        return loaded;
    }

    private static int VertexCount(Model model)
    {
        var count = 0;
        for (var i = 0; i < model.MeshCount; i++) count += model.Meshes[i].VertexCount;
        return count;
    }

    private Shader Shader()
    {
        if (_shader is { } shader) return shader;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The model shader did not compile.");
        _lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _shader = shader;
        return shader;
    }

    private void Release(ModelData model)
    {
        if (model.GpuHandle is not Loaded loaded || loaded.Owner != this) return;
        model.GpuHandle = null;
        _mainThread?.Post(() => Free(model, loaded));
    }

    private void Free(ModelData model, Loaded loaded)
    {
        if (_live.Remove(model)) Unload(loaded.Model);
    }

    /// <summary>
    /// Frees the model's meshes, its materials' textures and its materials; the shader is ours and shared, so it stays
    /// (the library's model unloading frees neither textures nor shaders, as models may share them).
    /// </summary>
    private static void Unload(Model model)
    {
        var defaultTexture = Rlgl.GetTextureIdDefault();
        for (var i = 0; i < model.MaterialCount; i++)
        {
            var maps = model.Materials[i].Maps;
            if (maps == null) continue;
            for (var k = 0; k < MaterialMapCount; k++)
                if (maps[k].Texture.Id != 0 && maps[k].Texture.Id != defaultTexture) Raylib.UnloadTexture(maps[k].Texture);
        }
        Raylib.UnloadModel(model);
    }

    public void Dispose()
    {
        foreach (var loaded in _live.Values) Unload(loaded.Model);
        _live.Clear();
        if (_shader is { } shader) Raylib.UnloadShader(shader);
        _shader = null;
    }
}
