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

    public static ClassBinding Binding { get; } = new(Name, typeof(SkeletonAnimation), Build);

    private static readonly Param AnimationName = new("name", ArgKind.Str);

    public static void DeclareCallbacks(ScriptEnvironment environment) => environment.DeclareCallback<Action<SkeletonAnimation>>();

    private static SkeletonAnimation Live(object? self) => ScriptValues.LiveComponent<SkeletonAnimation>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Plays the animations of a skeleton; add one with sceneObject.addComponent(\"SkeletonAnimation\"). The desktop engine cannot draw skeletons: " +
            SkeletonAnimation.MissingRuntime + "; a shown skeleton logs that once.");
        Tamber_Engine_Component_Wrap.AddMembers<SkeletonAnimation>(c);
        c.StaticConstant("canDraw", false);
        c.Doc("False on the desktop: animations play (names, times, loops, onComplete) but nothing is drawn.");
        c.Property("skeletonData", Tamber_Engine_SkeletonData_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Data), (env, self, in v) => Live(self).Data = Data(v));
        c.Doc("Setting it stops the animation.");
        c.Property("animationName", ArgKind.Str, (env, self, in r) => r.SetText(Live(self).AnimationName));
        c.Property("loop", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Loop), (env, self, in v) => Live(self).Loop = ScriptValues.Flag(v, "loop"));
        c.Property("timeScale", ArgKind.Num, (env, self, in r) => r.Set(Live(self).TimeScale), (env, self, in v) => Live(self).TimeScale = ScriptValues.Number(v, "timeScale"));
        c.Doc("Seconds of animation per second of frame time, from 0.");
        c.Property("time", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Time));
        c.Property("duration", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Duration));
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).IsPlaying));
        c.ValidatedMethod("play", ArgKind.Void, [[AnimationName], [AnimationName, new("loop", ArgKind.Bool)]], (env, self, in a, in r) =>
            Live(self).Play(Args.Str(a, 0) ?? "", a.Count > 1 ? Args.Bool(a, 1) : Live(self).Loop));
        c.Doc("Starts an animation of the data by name from its beginning; loop defaults to the loop property.");
        c.ValidatedMethod("stop", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Stop());
        c.Property("onComplete", ArgKind.Fn<Action<SkeletonAnimation>>("animation: " + Name), (env, self, in r) => env.SetHost(r, Live(self).Completed),
            (env, self, in v) => Live(self).Completed = ScriptCallbacks.Handler<Action<SkeletonAnimation>>(env, v, "onComplete"));
        c.Doc("Runs at the end of an animation played once and at each end of a looped one; null removes it.");
    }

    private static SkeletonData? Data(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined) return null;
        return ScriptValues.LiveAsset<SkeletonData>(ScriptValues.Value<SkeletonData>(v, "skeletonData", Tamber_Engine_SkeletonData_Wrap.Name));
    }
}
