/*
 * Binds what scene components have in common: owner, enabled flag, destroyed flag and removal.
 * AddMembers is generic so that the unit of a more specific component kind can register the same
 * members with its own type for the check on self; this unit calls it with Component.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the component; the units of component kinds start with the same members.</summary>
internal static class Tamber_Engine_Component_Wrap
{
    public const string Name = "Tamber.Engine.Component";

    public static ClassBinding Binding { get; } = new(Name, typeof(Component), Build);

    public static readonly ArgKind Kind = ArgKind.Host<Component>(Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Behaviour attached to a scene object. Members other than isDestroyed fail once it is destroyed.");
        AddMembers<Component>(c);
    }

    /// <summary>The members every component kind has.</summary>
    public static void AddMembers<T>(ClassBuilder c) where T : Component
    {
        c.Property("sceneObject", Tamber_Engine_SceneObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, ScriptValues.LiveComponent<T>(self).Owner));
        c.Property("enabled", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.LiveComponent<T>(self).Enabled),
            (env, self, in v) => ScriptValues.LiveComponent<T>(self).Enabled = ScriptValues.Flag(v, "enabled"));
        // Uses ScriptValues.Of because LiveComponent would throw for a destroyed component, and
        // the flag could then never be read as true.
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<T>(self).IsDestroyed));
        // LiveComponent runs first, so a second destroy throws before it reaches the scene.
        c.ValidatedMethod("destroy", ArgKind.Void, [[]], (env, self, in a, in r) => World.Current.Scene.DestroyImmediate(ScriptValues.LiveComponent<T>(self)));
        c.Doc("Removes the component from its object now.");
    }
}
