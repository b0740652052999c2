using System.Numerics;
using Tamber.Platform.Core;

namespace Tamber.Platform.Assets;

/// <summary>
/// A shader plus named property values: colours, floats, four-component vectors, textures and, per
/// texture property, a scale and an offset. Getters of unset properties answer the neutral value
/// (transparent black, 0, zero vector, no texture, scale one, offset zero).
/// </summary>
public sealed class Material : Asset
{
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, Vector2> _textureScales;
    private readonly Dictionary<string, Vector2> _textureOffsets;

    public Material(ShaderProgram? shader = null)
    {
        Shader = shader;
        _colors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
        _textureScales = new(StringComparer.Ordinal);
        _textureOffsets = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with the same name, shader and property values; the textures are shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _colors = new(source._colors, StringComparer.Ordinal);
        _floats = new(source._floats, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _textures = new(source._textures, StringComparer.Ordinal);
        _textureScales = new(source._textureScales, StringComparer.Ordinal);
        _textureOffsets = new(source._textureOffsets, StringComparer.Ordinal);
    }

    /// <summary>None when the shader was stripped from the archive and not yet re-bound by name.</summary>
    public ShaderProgram? Shader { get; set; }

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;
    public IReadOnlyDictionary<string, Vector2> TextureScales => _textureScales;
    public IReadOnlyDictionary<string, Vector2> TextureOffsets => _textureOffsets;

    /// <summary>True when the shader declares the property or a value of any kind is set under its name.</summary>
    public bool HasProperty(string name) =>
        (Shader?.Declares(name) ?? false)
        || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name)
        || _textures.ContainsKey(name) || _textureScales.ContainsKey(name) || _textureOffsets.ContainsKey(name);

    public Color GetColor(string name) => _colors.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => _colors[Checked(name)] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[Checked(name)] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => _vectors[Checked(name)] = value;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) => _textures[Checked(name)] = value;

    public Vector2 GetTextureScale(string name) => _textureScales.GetValueOrDefault(name, Vector2.One);
    public void SetTextureScale(string name, Vector2 value) => _textureScales[Checked(name)] = value;

    public Vector2 GetTextureOffset(string name) => _textureOffsets.GetValueOrDefault(name);
    public void SetTextureOffset(string name, Vector2 value) => _textureOffsets[Checked(name)] = value;

    private static string Checked(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return name;
    }
}
