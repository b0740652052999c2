/*
 * Exposes the scene camera to scripts under the name Tamber.Engine.SceneCamera. Build, handed to
 * the ClassBinding as a callback, adds the shared component members first and then zoom and
 * target. Their accessors resolve the script's self through Live before touching the camera.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scene camera.</summary>
internal static class Tamber_Engine_SceneCamera_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.SceneCamera", typeof(SceneCamera), Build);

    private static SceneCamera Live(object? self) => ScriptValues.LiveComponent<SceneCamera>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Views the scene's plane from its object (centre and rotation) with a zoom, into the window or a render texture; add one with sceneObject.addComponent(\"SceneCamera\"). The UI is not seen through it.");
        Tamber_Engine_Component_Wrap.AddMembers<SceneCamera>(c);
        c.Property("zoom", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Zoom), (env, self, in v) => Live(self).Zoom = ScriptValues.Number(v, "zoom"));
        c.Doc("Above 0; 2 shows things twice their size.");
        // Null and undefined both clear the target. Another value goes through Value and then
        // LiveAsset before the assignment, so one that either of them rejects leaves the camera's
        // previous target in place.
        c.Property("target", ArgKind.Host<RenderTexture>(Tamber_Engine_RenderTexture_Wrap.Name), (env, self, in r) => env.SetHost(r, Live(self).Target),
            (env, self, in v) => Live(self).Target = v.IsNull || v.IsUndefined ? null
                : ScriptValues.LiveAsset<RenderTexture>(ScriptValues.Value<RenderTexture>(v, "target", Tamber_Engine_RenderTexture_Wrap.Name)));
        c.Doc("A render texture to draw the scene into, one design unit a pixel times the zoom, centred; null draws into the window (the first such camera).");
    }
}
