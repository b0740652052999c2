using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Desktop.Rendering;

/// <summary>
/// One drawing call of a frame, kept until the frame ends. Equal commands draw the same pixels: a
/// texture counts by identity and revision, text by its characters, font name, place, size and colour, a
/// clip by its rectangle, a colour filter by its matrix, a render texture by identity, a transform by its matrix,
/// a model by identity and pose.
/// </summary>
internal readonly record struct DrawCommand(
    DrawCommand.Kinds Kind,
    Texture? Texture,
    int Revision,
    RectF Source,
    RectF Destination,
    Color Color,
    string? Text,
    string? FontName,
    Vector2 Position,
    float Size,
    ColorMatrix? Matrix = null,
    RenderTexture? Target = null,
    Matrix3x2 Transform = default,
    ModelData? Model = null,
    ModelPose? Pose = null)
{
    public enum Kinds : byte
    {
        Texture,
        Fill,
        Text,
        Clip,
        Unclip,
        ColorFilter,
        BeginBlur,
        EndBlur,
        BeginTarget,
        EndTarget,
        RenderTexture,
        PushTransform,
        PopTransform,
        Model,
    }

    public static DrawCommand ForTexture(Texture texture, RectF source, RectF destination, Color tint) =>
        new(Kinds.Texture, texture, texture.Revision, source, destination, tint, null, null, default, 0);

    public static DrawCommand ForFill(RectF rect, Color color) =>
        new(Kinds.Fill, null, 0, default, rect, color, null, null, default, 0);

    public static DrawCommand ForClip(RectF? clip) =>
        clip is { } c ? new(Kinds.Clip, null, 0, default, c, default, null, null, default, 0) : new(Kinds.Unclip, null, 0, default, default, default, null, null, default, 0);

    public static DrawCommand ForText(string text, string? fontName, Vector2 position, float size, Color color) =>
        new(Kinds.Text, null, 0, default, default, color, text, fontName, position, size);

    public static DrawCommand ForColorFilter(ColorMatrix? matrix) =>
        new(Kinds.ColorFilter, null, 0, default, default, default, null, null, default, 0, matrix);

    public static DrawCommand ForBlur(float radius) => new(Kinds.BeginBlur, null, 0, default, default, default, null, null, default, radius);

    public static DrawCommand Plain(Kinds kind) => new(kind, null, 0, default, default, default, null, null, default, 0);

    public static DrawCommand ForTransform(in Matrix3x2 transform) =>
        new(Kinds.PushTransform, null, 0, default, default, default, null, null, default, 0, null, null, transform);

    public static DrawCommand ForTarget(RenderTexture target) =>
        new(Kinds.BeginTarget, null, 0, default, default, default, null, null, default, 0, null, target);

    public static DrawCommand ForModel(ModelData model, ModelPose pose, RectF destination) =>
        new(Kinds.Model, null, 0, default, destination, default, null, null, default, 0, Model: model, Pose: pose);

    public static DrawCommand ForRenderTexture(RenderTexture texture, RectF source, RectF destination, Color tint) =>
        new(Kinds.RenderTexture, null, 0, source, destination, tint, null, null, default, 0, null, texture);
}
