/*
 * Exposes the widget that draws a scene object inside the UI. Apart from the shared UI object
 * members it has one property, target, whose setter passes the script's value through the Target
 * helper before the holder takes it.
 */
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI object that shows a scene object inside the UI.</summary>
internal static class Tamber_Ui_UiSceneHolder_Wrap
{
    public const string Name = "Tamber.Ui.UiSceneHolder";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiSceneHolder), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Shows a scene object inside the UI: while held, its drawables and its children's are drawn by this object instead of the scene, with the scene's origin on the centre of this box; it keeps running.");
        c.Constructor(() => new UiSceneHolder(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiSceneHolder>(c, Name);
        c.Property("target", Tamber_Engine_SceneObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Target), (env, self, in v) => Live(self).Target = Target(v));
        c.Doc("The held scene object, or null; one held by another holder moves here, and a destroyed one reads as null.");
    }

    private static UiSceneHolder Live(object? self) => ScriptValues.LiveUi<UiSceneHolder>(self, Name);

    /// <summary>
    /// Null and undefined both release the held object. Another value must unwrap to a SceneObject
    /// and then pass the Live check, and a failure in either leaves the current target held.
    /// </summary>
    private static SceneObject? Target(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v) =>
        v.IsNull || v.IsUndefined ? null : ScriptValues.Live(ScriptValues.Value<SceneObject>(v, "target", Tamber_Engine_SceneObject_Wrap.Name));
}
