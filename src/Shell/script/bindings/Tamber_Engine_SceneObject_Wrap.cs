/*
 * Gives scripts the scene's nodes: creating and finding them, their transform, parent and
 * children, their components and their destruction. Instance members resolve self through Live,
 * while isDestroyed uses plain Of so that it still answers after destruction. The constructor, the
 * static find and destroy work on the scene of World.Current at the time of the call. Vectors
 * cross as Vector3Value copies, and components are made and looked up by kind name through
 * ScriptComponents.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scene object.</summary>
internal static class Tamber_Engine_SceneObject_Wrap
{
    public const string Name = "Tamber.Engine.SceneObject";

    /// <summary>
    /// Static initialisers run in textual order, so Kind, Path and ComponentKind below are not yet
    /// set while this one runs. Build reads them, so it must be called only after the type has
    /// finished initialising.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(SceneObject), Build);

    public static readonly ArgKind Kind = ArgKind.Host<SceneObject>(Name);

    private static readonly Param Path = new("path", ArgKind.Str);
    private static readonly Param ComponentKind = new("kind", ArgKind.Str);

    private static SceneObject Live(object? self) => ScriptValues.Live(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A named node of the scene with a transform, children and components. Members other than isDestroyed fail once it is destroyed.");
        // Only a null name becomes "New Object"; an empty string is not null and is passed on as
        // it is.
        c.Constructor((env, in a) => World.Current.Scene.Create(Args.Str(a, 0) ?? "New Object"), new Param("name", ArgKind.Str));
        c.ValidatedFunction("find", Kind, [[new("name", ArgKind.Str)]], (env, self, in a, in r) => env.SetHost(r, World.Current.Scene.FindActive(Args.Str(a, 0) ?? "")));
        c.Doc("The first active object of that name anywhere in the scene, or null.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name), (env, self, in v) => Live(self).Name = Args.Str(v) ?? "");
        c.Property("active", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).ActiveSelf), (env, self, in v) => Live(self).ActiveSelf = ScriptValues.Flag(v, "active"));
        c.Doc("The object's own flag; activeInHierarchy also counts its parents.");
        c.Property("activeInHierarchy", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).ActiveInHierarchy));
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<SceneObject>(self).IsDestroyed));
        c.Property("localPosition", Tamber_Engine_Vector3_Wrap.Kind, (env, self, in r) => env.SetHost(r, new Vector3Value(Live(self).LocalPosition)),
            (env, self, in v) => Live(self).LocalPosition = ScriptValues.Value<Vector3Value>(v, "localPosition", Tamber_Engine_Vector3_Wrap.Name).ToVector3());
        c.Doc("A copy: set the whole vector to move the object.");
        // The getter wraps the scale in a new Vector3Value, as localPosition does. Changing x on
        // the result leaves the object alone until the whole vector is assigned back.
        c.Property("localScale", Tamber_Engine_Vector3_Wrap.Kind, (env, self, in r) => env.SetHost(r, new Vector3Value(Live(self).LocalScale)),
            (env, self, in v) => Live(self).LocalScale = ScriptValues.Value<Vector3Value>(v, "localScale", Tamber_Engine_Vector3_Wrap.Name).ToVector3());
        c.Property("localRotation", ArgKind.Num, (env, self, in r) => r.Set(Live(self).LocalRotation), (env, self, in v) => Live(self).LocalRotation = ScriptValues.Finite(v, "localRotation"));
        c.Doc("Degrees, counter-clockwise (y is upwards); children turn with it.");
        // Parent(v) is evaluated before SetParent is called, so a value it rejects leaves the
        // hierarchy unchanged.
        c.Property("parent", Kind, (env, self, in r) => env.SetHost(r, Live(self).Parent), (env, self, in v) => Live(self).SetParent(Parent(v)));
        c.Doc("Null for a root object; setting null moves the object to the root.");
        c.Property("childCount", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ChildCount));
        // The index goes through Child, which checks it first, so a bad one gives an error with
        // the object's name and child count.
        c.ValidatedMethod("getChild", Kind, [[new("index", ArgKind.Num)]], (env, self, in a, in r) => env.SetHost(r, Child(Live(self), Args.Int(a, 0))));
        c.ValidatedMethod("find", Kind, [[Path]], (env, self, in a, in r) => env.SetHost(r, Live(self).Find(Args.Str(a, 0) ?? "")));
        c.Doc("A descendant by a \"/\"-separated path of child names, or null.");
        // Live(self) is evaluated before Make, so a destroyed object fails before a component is
        // built for it. The new component is returned for the script to set up.
        c.ValidatedMethod("addComponent", Tamber_Engine_Component_Wrap.Kind, [[ComponentKind]], (env, self, in a, in r) =>
            env.SetHost(r, Live(self).AddComponent(ScriptComponents.Make(Args.Str(a, 0)))));
        c.Doc("Adds a component by kind name: " + ScriptComponents.KnownNames + ".");
        c.ValidatedMethod("getComponent", Tamber_Engine_Component_Wrap.Kind, [[ComponentKind]], (env, self, in a, in r) =>
            env.SetHost(r, ScriptComponents.Find(Live(self), Args.Str(a, 0))));
        c.Doc("The first live component of that kind name, or null.");
        c.ValidatedMethod("destroy", ArgKind.Void, [[]], (env, self, in a, in r) => World.Current.Scene.Destroy(Live(self)));
        c.Doc("Destroys the object and its children at the end of the frame.");
    }

    /// <summary>
    /// The casts to uint fold both bounds into one test, since a negative index becomes a huge
    /// number. With 3 children, 0 to 2 pass, while 3 and -1 (4294967295 as uint) throw.
    /// </summary>
    private static SceneObject Child(SceneObject parent, int index) =>
        (uint)index < (uint)parent.ChildCount ? parent.GetChild(index)
            : throw new ArgumentOutOfRangeException(nameof(index), $"'{parent.Name}' has no child {index}: it has {parent.ChildCount} children");

    /// <summary>
    /// Converts a script value for the parent setter. Null and undefined mean the root; otherwise
    /// Value yields the SceneObject and Live refuses a destroyed one, so nothing is attached below
    /// a dead object.
    /// </summary>
    private static SceneObject? Parent(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        return ScriptValues.Live(ScriptValues.Value<SceneObject>(v, "parent", Name));
    }
}
