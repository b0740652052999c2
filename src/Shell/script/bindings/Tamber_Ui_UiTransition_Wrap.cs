/*
 * Lets scripts play, stop and inspect a component's named transition. There is no constructor, as
 * transitions come from the component that owns them. Most of the logic is in play, whose
 * overloads leave out arguments from different ends and must be sorted out by count and type. The
 * onComplete function reaches the transition as an Action<UiTransition>, the delegate type that
 * DeclareCallbacks declares to the script environment.
 */
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Tweens;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of a component's transition.</summary>
internal static class Tamber_Ui_UiTransition_Wrap
{
    public const string Name = "Tamber.Ui.UiTransition";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiTransition), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiTransition>(Name);

    private static readonly Param Times = new("times", ArgKind.Num);
    private static readonly Param Completed = new("onComplete", ArgKind.Fn<Action<UiTransition>>("transition: " + Name));

    /// <summary>
    /// Declares the same delegate type that Completed describes and play asks Args.Fn for; the
    /// three must change together.
    /// </summary>
    public static void DeclareCallbacks(ScriptEnvironment environment) => environment.DeclareCallback<Action<UiTransition>>();

    private static UiTransition Of(object? self) => ScriptValues.Of<UiTransition>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A named, timed set of tweens on a component's children, from its UI package; get it with component.getTransition(name).");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Name));
        c.Property("owner", Tamber_Ui_UiComponent_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Owner));
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Length));
        c.Doc("Seconds from the start of one play to the end of its last item.");
        c.Property("isPlaying", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsPlaying));
        c.ValidatedMethod("play", ArgKind.Void,
            [[], [Completed], [Times], [Times, Completed], [Times, new("delay", ArgKind.Num), Completed]],
            (env, self, in a, in r) =>
            {
                var transition = Of(self);
                // One argument can be a count or a callback, so its runtime type decides: play(3)
                // plays three times, play(fn) plays once and then calls fn. Both number types must
                // be tested, or a count passed as the other would be taken for a callback.
                var counted = Args.Obj(a, 0) is double or int;
                var times = counted ? Args.Int(a, 0) : 1;
                // Only the overload with three arguments has a delay; with two, index 1 holds the
                // callback.
                var delay = a.Count == 3 ? ScriptTweens.Seconds(Args.Float(a, 1), "delay") : 0;
                // Where there is a callback it is the last argument: index 0 in play(fn), 1 in
                // play(2, fn) and 2 in play(2, 0.5, fn). With no arguments or a lone count there
                // is none.
                var completed = a.Count == 0 || (a.Count == 1 && counted) ? null : Args.Fn<Action<UiTransition>>(env, a, a.Count - 1);
                transition.Play(times, delay, completed);
            });
        c.Doc("Plays from the start (again, if playing) times times in a row (-1 until stopped) after delay seconds; onComplete runs after the last play.");
        // The form without arguments reads index 0 too, so it relies on Args.Bool accepting an
        // absent argument.
        c.ValidatedMethod("stop", ArgKind.Void, [[], [new("complete", ArgKind.Bool)]], (env, self, in a, in r) => Of(self).Stop(Args.Bool(a, 0)));
        c.Doc("Stops where it is; with complete every item jumps to its end and onComplete runs.");
    }
}
