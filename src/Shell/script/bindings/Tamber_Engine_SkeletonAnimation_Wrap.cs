/*
 * Lets scripts play skeleton animations by name, adjust loop, speed and mixing, and hear of
 * completion and events. Build adds the shared component members and then its own, whose accessors
 * reach the component through Live. Playback state and the two handlers are held by the
 * SkeletonAnimation itself, not by this class. DeclareCallbacks registers with a script
 * environment the delegate types that the handler setters ask ScriptCallbacks for.
 */
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the skeleton animation component.</summary>
internal static class Tamber_Engine_SkeletonAnimation_Wrap
{
    public const string Name = "Tamber.Engine.SkeletonAnimation";

    /// <summary>
    /// AnimationName below is initialised after this property and is read in Build, so Build has to
    /// run after static initialisation is complete.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(SkeletonAnimation), Build);

    private static readonly Param AnimationName = new("name", ArgKind.Str);

    /// <summary>
    /// The two types must stay in step with the type arguments given to ScriptCallbacks.Handler
    /// below: the first serves onComplete, the second onEvent. Change a handler's signature in both
    /// places.
    /// </summary>
    public static void DeclareCallbacks(ScriptEnvironment environment)
    {
        environment.DeclareCallback<Action<SkeletonAnimation>>();
        environment.DeclareCallback<Action<SkeletonAnimation, string>>();
    }

    private static SkeletonAnimation Live(object? self) => ScriptValues.LiveComponent<SkeletonAnimation>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Plays the animations of a skeleton; add one with sceneObject.addComponent(\"SkeletonAnimation\"). Skeletons of the engine's own format (\"format\": \"tamber-skeleton\") " +
            "are posed and drawn at the object's place, mixed between animations and raising their events; other data plays by name and length, and a shown one logs once that it is not drawn.");
        Tamber_Engine_Component_Wrap.AddMembers<SkeletonAnimation>(c);
        c.StaticConstant("canDraw", true);
        c.Doc("True: skeletons of the engine's own format are drawn.");
        // Data(v) runs before the assignment, so a rejected value neither replaces the data nor
        // stops the animation that is playing.
        c.Property("skeletonData", Tamber_Engine_SkeletonData_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Data), (env, self, in v) => Live(self).Data = Data(v));
        c.Doc("Setting it stops the animation.");
        c.Property("animationName", ArgKind.Str, (env, self, in r) => r.SetText(Live(self).AnimationName));
        c.Property("loop", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Loop), (env, self, in v) => Live(self).Loop = ScriptValues.Flag(v, "loop"));
        c.Property("timeScale", ArgKind.Num, (env, self, in r) => r.Set(Live(self).TimeScale), (env, self, in v) => Live(self).TimeScale = ScriptValues.Number(v, "timeScale"));
        c.Doc("Seconds of animation per second of frame time, from 0.");
        c.Property("time", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Time));
        c.Property("duration", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Duration));
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPlaying));
        // The argument count picks the overload. play("walk") takes the loop property as it stands
        // at the call, while play("walk", false) ignores that property for this start. A null name
        // is passed on as an empty string.
        c.ValidatedMethod("play", ArgKind.Void, [[AnimationName], [AnimationName, new("loop", ArgKind.Bool)]], (env, self, in a, in r) =>
            Live(self).Play(Args.Str(a, 0) ?? "", a.Count > 1 ? Args.Bool(a, 1) : Live(self).Loop));
        c.Doc("Starts an animation of the data by name from its beginning; loop defaults to the loop property.");
        c.ValidatedMethod("stop", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Stop());
        // The setter assigns rather than adds, so a new handler replaces the earlier one and the
        // getter returns the one held now.
        c.Property("onComplete", ArgKind.Fn<Action<SkeletonAnimation>>("animation: " + Name), (env, self, in r) => env.SetHost(r, Live(self).Completed),
            (env, self, in v) => Live(self).Completed = ScriptCallbacks.Handler<Action<SkeletonAnimation>>(env, v, "onComplete"));
        c.Doc("Runs at the end of an animation played once and at each end of a looped one; null removes it.");
        // A negative duration is raised to 0 instead of failing: -0.5 is stored as 0, which
        // switches at once.
        c.Property("mixDuration", ArgKind.Num, (env, self, in r) => r.Set(Live(self).MixDuration),
            (env, self, in v) => Live(self).MixDuration = Math.Max(0, ScriptValues.Number(v, "mixDuration")));
        c.Doc("Seconds over which a newly played animation takes over from the one playing; 0 (the default) switches at once.");
        // Like onComplete this holds a single handler, but its delegate also carries the event's
        // name, so it needs the two-argument type.
        c.Property("onEvent", ArgKind.Fn<Action<SkeletonAnimation, string>>("animation: " + Name + ", name: string"), (env, self, in r) => env.SetHost(r, Live(self).EventRaised),
            (env, self, in v) => Live(self).EventRaised = ScriptCallbacks.Handler<Action<SkeletonAnimation, string>>(env, v, "onEvent"));
        c.Doc("Runs for each event of the playing animation whose time a frame passes, with the event's name; null removes it.");
    }

    /// <summary>
    /// Converts a script value for the skeletonData setter: null and undefined become null, which
    /// clears the data. Anything else must be a SkeletonData by Value and still live by LiveAsset.
    /// </summary>
    private static SkeletonData? Data(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        return ScriptValues.LiveAsset<SkeletonData>(ScriptValues.Value<SkeletonData>(v, "skeletonData", Tamber_Engine_SkeletonData_Wrap.Name));
    }
}
