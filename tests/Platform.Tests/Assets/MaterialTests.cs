/*
 * Checks how a Material stores, reports and copies its properties. EveryKind supplies a setter, a
 * getter and the expected value for each kind, so one theory runs the same set, read and copy
 * steps on them all. The facts cover what that table cannot: answers for unset names, names known
 * only from the shader, and which parts of a copy are shared.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Tests.Assets;

public sealed class MaterialTests
{
    private static readonly Texture s_pixel = new(1, 1, [1, 2, 3, 4]);

    /// <summary>
    /// Each row can use the name tint because the theory makes a new Material per row; the first
    /// column only labels a failure.
    /// </summary>
    public static TheoryData<string, Action<Material>, Func<Material, object?>, object?> EveryKind => new()
    {
        { "color", m => m.SetColor("tint", Color.Red), m => m.GetColor("tint"), Color.Red },
        { "float", m => m.SetFloat("tint", 0.25f), m => m.GetFloat("tint"), 0.25f },
        { "vector", m => m.SetVector("tint", new Vector4(1, 2, 3, 4)), m => m.GetVector("tint"), new Vector4(1, 2, 3, 4) },
        { "texture", m => m.SetTexture("tint", s_pixel), m => m.GetTexture("tint"), s_pixel },
        { "scale", m => m.SetTextureScale("tint", new Vector2(2, 3)), m => m.GetTextureScale("tint"), new Vector2(2, 3) },
        { "offset", m => m.SetTextureOffset("tint", new Vector2(0.5f, 0)), m => m.GetTextureOffset("tint"), new Vector2(0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EachPropertyKindIsSetReadAndReportedAndSurvivesCopying(string kind, Action<Material> set, Func<Material, object?> get, object? expected)
    {
        var material = new Material();
        Assert.False(material.HasProperty("tint"), kind);
        set(material);
        Assert.True(material.HasProperty("tint"), kind);
        Assert.Equal(expected, get(material));

        var copy = new Material(material);
        Assert.Equal(expected, get(copy));
    }

    [Fact]
    public void UnsetPropertiesAnswerNeutralValues()
    {
        var material = new Material();
        Assert.Equal(default, material.GetColor("x"));
        Assert.Equal(0f, material.GetFloat("x"));
        Assert.Equal(Vector4.Zero, material.GetVector("x"));
        Assert.Null(material.GetTexture("x"));
        // Scale falls back to one rather than zero, since a zero scale would collapse the texture
        // to a single point.
        Assert.Equal(Vector2.One, material.GetTextureScale("x"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("x"));
    }

    [Fact]
    public void PropertiesTheShaderDeclaresExistBeforeTheyAreSet()
    {
        var material = new Material(new ShaderProgram("Game/Water", "waveSpeed"));
        // True with no setter called, so the declared name alone makes the property exist; foam,
        // neither declared nor set, stays absent.
        Assert.True(material.HasProperty("waveSpeed"));
        Assert.False(material.HasProperty("foam"));
    }

    [Fact]
    public void ACopyIsIndependentButSharesShaderAndTextures()
    {
        var shader = new ShaderProgram("Game/Water");
        var source = new Material(shader) { Name = "water" };
        source.SetTexture("mainTexture", s_pixel);
        source.SetFloat("waveSpeed", 1);

        var copy = new Material(source);
        // The copy is changed only after it is made: source must still read 1 where the copy now
        // holds 2, and must not gain foam.
        copy.SetFloat("waveSpeed", 2);
        copy.SetColor("foam", Color.White);

        Assert.Equal("water", copy.Name);
        Assert.Same(shader, copy.Shader);
        Assert.Same(s_pixel, copy.GetTexture("mainTexture"));
        Assert.Equal(1f, source.GetFloat("waveSpeed"));
        Assert.False(source.HasProperty("foam"));
    }
}
