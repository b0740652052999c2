using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Rendering;

/// <summary>
/// Draws one frame. Coordinates are window pixels with the origin at the top left; the World calls
/// <see cref="BeginFrame"/>, then the drawing of the scene and the immediate GUI, then <see cref="EndFrame"/>.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);

    /// <summary>Draws the <paramref name="source"/> pixels of the texture into <paramref name="destination"/>, tinted.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Color tint);

    void FillRect(RectF rect, Color color);

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    /// <summary>Width and height in pixels that <see cref="DrawText(string, System.Numerics.Vector2, float, Color)"/> would cover.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Makes a TrueType font available under <paramref name="name"/> for the text calls that take a font name; a renderer without font support keeps its default font.</summary>
    void AddFont(string name, byte[] trueType) { }

    /// <summary>Like <see cref="DrawText(string, Vector2, float, Color)"/> with the font added under <paramref name="fontName"/>; an unknown or null name uses the default font.</summary>
    void DrawText(string text, string? fontName, Vector2 position, float size, Color color) => DrawText(text, position, size, color);

    /// <summary>Like <see cref="MeasureText(string, float)"/> with the font added under <paramref name="fontName"/>.</summary>
    Vector2 MeasureText(string text, string? fontName, float size) => MeasureText(text, size);

    /// <summary>
    /// Limits what is drawn next to <paramref name="clip"/>, in the coordinates of the innermost transform (see
    /// <see cref="PushTransform"/>), within the clips of the transforms around it; null removes that clip (outside
    /// any transform: draws on the whole screen again). A renderer that cannot clip draws everything.
    /// </summary>
    void SetClip(RectF? clip) { }

    /// <summary>Draws a 3D model into <paramref name="destination"/> as <paramref name="pose"/> says. A 2D-only renderer refuses it.</summary>
    void DrawModel(ModelData model, ModelPose pose, RectF destination) => throw new NotSupportedException($"{GetType().Name} cannot draw 3D models.");

    /// <summary>
    /// Draws what follows through <paramref name="transform"/> (from its coordinates into those in force) until
    /// <see cref="PopTransform"/>, which also ends the clip set inside. Transforms nest; a render texture begun
    /// inside starts without them. A renderer without transforms refuses one that moves anything.
    /// </summary>
    void PushTransform(in Matrix3x2 transform)
    {
        if (!transform.IsIdentity) throw new NotSupportedException($"{GetType().Name} cannot draw transformed.");
    }

    void PopTransform() { }

    /// <summary>
    /// Transforms the colours of what is drawn next; null draws them as they are. Layers and targets begun
    /// later keep it. A renderer without filters refuses a matrix.
    /// </summary>
    void SetColorMatrix(ColorMatrix? matrix)
    {
        if (matrix != null) throw new NotSupportedException($"{GetType().Name} cannot draw colour filters.");
    }

    /// <summary>
    /// Gathers what is drawn next into a layer until <see cref="EndBlurLayer"/>, which draws the layer
    /// blurred by <paramref name="radius"/> pixels. Layers nest. A renderer without filters refuses it.
    /// </summary>
    void BeginBlurLayer(float radius) => throw new NotSupportedException($"{GetType().Name} cannot draw blur filters.");

    void EndBlurLayer() { }

    /// <summary>
    /// Draws what follows into <paramref name="target"/>, cleared to its clear colour, with the origin at its
    /// top left, until <see cref="EndTarget"/>; the clip and the layers of the screen do not apply there.
    /// A renderer without render textures refuses it.
    /// </summary>
    void BeginTarget(RenderTexture target) => throw new NotSupportedException($"{GetType().Name} cannot draw into render textures.");

    void EndTarget() { }

    /// <summary>Draws the <paramref name="source"/> pixels (rows from the top) of a render texture into <paramref name="destination"/>, tinted.</summary>
    void DrawRenderTexture(RenderTexture texture, RectF source, RectF destination, Color tint) =>
        throw new NotSupportedException($"{GetType().Name} cannot draw render textures.");

    /// <summary>The pixels last drawn into <paramref name="texture"/>; fails with a text saying why where the backend keeps none.</summary>
    Texture ReadPixels(RenderTexture texture) => throw new NotSupportedException($"{GetType().Name} keeps no pixels of render textures.");

    /// <summary>
    /// Draws the next frame in full even when its calls repeat the last frame's, for a change those calls
    /// do not show (pixels written to a texture without <c>MarkChanged</c>, drawing outside the renderer). A renderer
    /// that draws every frame ignores it.
    /// </summary>
    void RequestRedraw() { }

    void EndFrame();
}
