using System.Numerics;
using Raylib_cs;
using Tamber.Platform.Core;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// The two shaders of the UI filters: a colour matrix applied to everything drawn while it is on, and
/// one pass of a separable Gaussian blur over colours with premultiplied alpha. Compiled on first use.
/// </summary>
internal sealed class FilterShaders : IDisposable
{
    /// <summary>Blur radii above this cost more taps than a frame can spare; larger ones are drawn at this.</summary>
    public const float MaxBlurRadius = 64;

    /// <summary>Taps on each side of a blur pass; larger radii space them out.</summary>
    private const int MaxTaps = 24;

    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    private const string ColorMatrixSource = Header + """

        uniform vec4 rowR;
        uniform vec4 rowG;
        uniform vec4 rowB;
        uniform vec4 rowA;
        uniform vec4 offset;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = clamp(vec4(dot(rowR, c), dot(rowG, c), dot(rowB, c), dot(rowA, c)) + offset, 0.0, 1.0);
        }
        """;

    private const string BlurSource = Header + """

        uniform vec2 stepUv;
        uniform float sigma;
        uniform int taps;
        void main() {
            vec4 sum = vec4(0.0);
            float total = 0.0;
            for (int i = -taps; i <= taps; i++) {
                float w = exp(-0.5 * float(i * i) / (sigma * sigma));
                sum += texture(texture0, fragTexCoord + stepUv * float(i)) * w;
                total += w;
            }
            finalColor = sum / total * colDiffuse * fragColor;
        }
        """;

    private Shader _matrix;
    private Shader _blur;
    private int _rowR, _rowG, _rowB, _rowA, _offset, _stepUv, _sigma, _taps;

    public Shader ColorMatrix(ColorMatrix m)
    {
        if (_matrix.Id == 0)
        {
            _matrix = Load(ColorMatrixSource, "colour matrix");
            (_rowR, _rowG, _rowB, _rowA, _offset) = (Location(_matrix, "rowR"), Location(_matrix, "rowG"), Location(_matrix, "rowB"), Location(_matrix, "rowA"), Location(_matrix, "offset"));
        }
        var w = m.Weights;
        Set(_matrix, _rowR, new Vector4(w.M11, w.M12, w.M13, w.M14));
        Set(_matrix, _rowG, new Vector4(w.M21, w.M22, w.M23, w.M24));
        Set(_matrix, _rowB, new Vector4(w.M31, w.M32, w.M33, w.M34));
        Set(_matrix, _rowA, new Vector4(w.M41, w.M42, w.M43, w.M44));
        Set(_matrix, _offset, m.Offset);
        return _matrix;
    }

    /// <summary>The blur pass along <paramref name="direction"/> (a unit axis) over a texture of <paramref name="size"/> pixels.</summary>
    public Shader Blur(float radius, Vector2 direction, Vector2 size)
    {
        if (_blur.Id == 0)
        {
            _blur = Load(BlurSource, "blur");
            (_stepUv, _sigma, _taps) = (Location(_blur, "stepUv"), Location(_blur, "sigma"), Location(_blur, "taps"));
        }
        radius = Math.Clamp(radius, 0, MaxBlurRadius);
        var taps = Math.Max(1, Math.Min(MaxTaps, (int)MathF.Ceiling(radius)));
        var spacing = Math.Max(radius, 1) / taps;
        Raylib.SetShaderValue(_blur, _stepUv, direction * spacing / size, ShaderUniformDataType.Vec2);
        // The radius covers about two standard deviations.
        Raylib.SetShaderValue(_blur, _sigma, Math.Max(taps / 2f, 0.5f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_blur, _taps, taps, ShaderUniformDataType.Int);
        return _blur;
    }

    private static void Set(Shader shader, int location, Vector4 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);

    private static Shader Load(string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(null!, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader of the UI filters did not compile on this GPU.");
        return shader;
    }

    private static int Location(Shader shader, string name) => Raylib.GetShaderLocation(shader, name);

    public void Dispose()
    {
        if (_matrix.Id != 0) Raylib.UnloadShader(_matrix);
        if (_blur.Id != 0) Raylib.UnloadShader(_blur);
        _matrix = _blur = default;
    }
}
