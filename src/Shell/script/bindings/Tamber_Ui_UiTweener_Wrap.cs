/*
 * Gives scripts control of one tween after UiTween has started it. The setters return the platform
 * tweener through SetHost, which is what lets calls be chained, while pause, resume and kill
 * return nothing. Number, vector and colour tweens share one Value, so a script reads the member
 * that fits kind. Callbacks are taken as Action<UiTweener>, the delegate type that
 * DeclareCallbacks declares to the script environment.
 */
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Tweens;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of a running tween.</summary>
internal static class Tamber_Ui_UiTweener_Wrap
{
    public const string Name = "Tamber.Ui.UiTweener";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiTweener), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiTweener>(Name);

    /// <summary>
    /// Shared by onUpdate and onComplete, so both callbacks have the same form and receive the
    /// tweener.
    /// </summary>
    private static readonly ArgKind Callback = ArgKind.Fn<Action<UiTweener>>("tweener: " + Name);

    /// <summary>
    /// Must name the same delegate type as Callback and the Args.Fn calls in Build.
    /// </summary>
    public static void DeclareCallbacks(ScriptEnvironment environment) => environment.DeclareCallback<Action<UiTweener>>();

    /// <summary>
    /// Makes no check here for an ended tween, so that isEnded and isCompleted have a receiver to
    /// answer for afterwards.
    /// </summary>
    private static UiTweener Of(object? self) => ScriptValues.Of<UiTweener>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("One running tween. Setters answer the tweener, so calls chain: UiTween.to(0, 1, 0.5).setEase(\"backOut\").onComplete(t => ...).");
        c.Property("kind", ArgKind.Str, (env, self, in r) => r.Set(ScriptTweens.ScriptName(Of(self).Kind)));
        c.Doc("number, vector2 or color: which of value, vector and color it moves.");
        // A number tween keeps its number in the X part of the shared Value: linear from 0 to 10,
        // it reads 5 halfway.
        c.Property("value", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Value.X));
        // Each read wraps the current value in a new Vector2Value, so a script must read it again
        // to see the tween's progress.
        c.Property("vector", Tamber_Engine_Vector2_Wrap.Kind, (env, self, in r) => env.SetHost(r, new Vector2Value(Of(self).Value.ToVector2())));
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Of(self).Value.ToColor())));
        c.Property("target", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Target));
        // Null for a tween that moves no property, such as one from UiTween.to; the pattern
        // unwraps the property only when there is one.
        c.Property("property", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).Property is { } p ? ScriptTweens.ScriptName(p) : null));
        c.Property("duration", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Duration));
        // Can exceed duration, as the delay counts: with a delay of 1 and a duration of 0.5, the
        // first play ends at 1.5.
        c.Property("elapsed", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Elapsed));
        c.Doc("Seconds since it started, the delay included.");
        c.Property("isPaused", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsPaused));
        c.Property("isCompleted", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsCompleted));
        c.Property("isEnded", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsEnded));
        c.Doc("True once it completed or was killed; an ended tween never runs again.");
        c.ValidatedMethod("setDelay", Kind, [[new("seconds", ArgKind.Num)]], (env, self, in a, in r) =>
            env.SetHost(r, Of(self).SetDelay(ScriptTweens.Seconds(Args.Float(a, 0), "delay"))));
        // The name is turned into an ease by ScriptTweens.Ease before SetEase is called.
        c.ValidatedMethod("setEase", Kind, [[new("ease", ArgKind.Str)]], (env, self, in a, in r) => env.SetHost(r, Of(self).SetEase(ScriptTweens.Ease(Args.Str(a, 0)))));
        c.Doc("An ease by name, such as \"linear\", \"quadOut\" (the default) or \"bounceInOut\".");
        // times counts the plays after the first: setRepeat(2) gives three in all, whereas play(2)
        // on a transition gives two. When yoyo is left out, index 1 is still read, so Args.Bool
        // has to accept an absent argument.
        c.ValidatedMethod("setRepeat", Kind, [[new("times", ArgKind.Num)], [new("times", ArgKind.Num), new("yoyo", ArgKind.Bool)]], (env, self, in a, in r) =>
            env.SetHost(r, Of(self).SetRepeat(Args.Int(a, 0), Args.Bool(a, 1))));
        c.Doc("Plays again after the first, -1 for ever; with yoyo every second play runs backwards.");
        // Null from the script is handed to OnUpdate as a null delegate, which clears the
        // callback.
        c.ValidatedMethod("onUpdate", Kind, [[new("callback", Callback)]], (env, self, in a, in r) =>
            env.SetHost(r, Of(self).OnUpdate(Args.Fn<Action<UiTweener>>(env, a, 0))));
        c.Doc("Runs after each frame's update; null removes it. An error in it is reported like any callback's, and the tween goes on.");
        c.ValidatedMethod("onComplete", Kind, [[new("callback", Callback)]], (env, self, in a, in r) =>
            env.SetHost(r, Of(self).OnComplete(Args.Fn<Action<UiTweener>>(env, a, 0))));
        c.Doc("Runs once when it completes, also through kill(true).");
        c.ValidatedMethod("pause", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Pause());
        c.ValidatedMethod("resume", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Resume());
        // kill() and kill(true) end the tween differently: only the second moves it to its end
        // value and runs onComplete, so cleanup placed in onComplete is skipped by a plain kill().
        c.ValidatedMethod("kill", ArgKind.Void, [[], [new("complete", ArgKind.Bool)]], (env, self, in a, in r) => Of(self).Kill(Args.Bool(a, 0)));
        c.Doc("Stops it; with complete it first jumps to its end value and runs onComplete.");
    }
}
