using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;

namespace Tamber.Platform.Ui.Widgets;

/// <summary>
/// Shows a 3D model in its box: the model a URL names (through the toolkit's resource hook, as a loader's picture
/// files) or one set directly, fitted into a unit sphere, turned by <see cref="Pitch"/>, <see cref="Yaw"/> and
/// <see cref="Roll"/>, seen by a perspective camera and lit by one light. A model that cannot be drawn is
/// reported once in the log and the box stays empty.
/// </summary>
public sealed class UiModelLoader(UiToolkit toolkit) : UiObject(toolkit)
{
    private string? _url;
    private ModelData? _model;
    private bool _modelOwned;
    private ModelData? _failed;

    /// <summary>A 3D loader of the current World's toolkit.</summary>
    public UiModelLoader() : this(UiToolkit.Current) { }

    /// <summary>The address of the model shown (null when empty); a model file the resource hook supplies, such as "game/ship.glb".</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (value == _url) return;
            Clear();
            _url = value;
            if (!string.IsNullOrEmpty(value)) (_model, _modelOwned) = Toolkit.LoadExternal<ModelData>(value);
        }
    }

    /// <summary>The model shown, or null; setting one shows it in place of the URL's (the loader does not own it).</summary>
    public ModelData? Model
    {
        get => _model is { IsDestroyed: false } m ? m : null;
        set
        {
            Clear();
            _model = value;
        }
    }

    /// <summary>Degrees about the x axis (nose up), applied first.</summary>
    public float Pitch { get; set; }

    /// <summary>Degrees about the y axis (turning left), applied second.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees about the z axis, applied last.</summary>
    public float Roll { get; set; }

    /// <summary>The camera, the light and the model's size in its box, with the turn of the three angles applied when drawn.</summary>
    public ModelPose Pose { get; set; } = new();

    internal override void Draw(in UiDrawContext context, Vector2 parentOrigin, float alpha)
    {
        if (!IsShown || Model is not { } model || model == _failed) return;
        var box = ScreenRect(parentOrigin, context.Scale);
        try
        {
            context.Renderer.DrawModel(model, Pose with { Rotation = new Vector3(Pitch, Yaw, Roll) }, box);
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException or InvalidOperationException)
        {
            _failed = model;
            Toolkit.Log($"UI 3D loader '{Name}': {model} cannot be shown: {e.Message}");
        }
    }

    private void Clear()
    {
        if (_modelOwned) _model?.Destroy();
        _model = null;
        _modelOwned = false;
        _url = null;
        _failed = null;
    }
}
