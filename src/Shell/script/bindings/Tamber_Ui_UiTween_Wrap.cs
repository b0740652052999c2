/*
 * Lets scripts start tweens and manage those of a UI object. Every member is static and works on
 * the tween engine of the current toolkit, reached through Tweens. The four starting functions
 * check their arguments, pick an overload of the engine's To by the argument types, and return a
 * tweener on which the script sets ease, delay, repeats and callbacks. kill, isTweening and
 * runningCount ask the engine about tweens already started.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Tweens;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the tween entry points: start tweens of values and of UI objects' properties, kill a target's tweens.</summary>
internal static class Tamber_Ui_UiTween_Wrap
{
    public const string Name = "Tamber.Ui.UiTween";

    /// <summary>
    /// The host type is this static class itself: with only static members, there is no instance of
    /// a platform type to bind.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(Tamber_Ui_UiTween_Wrap), Build);

    private static readonly Param Duration = new("duration", ArgKind.Num);
    private static readonly Param Target = new("target", Tamber_Ui_UiObject_Wrap.Kind);
    private static readonly Param Property = new("property", ArgKind.Str);

    /// <summary>
    /// Looked up at each use instead of being stored, so tweens go to whichever toolkit is current
    /// at the time of the call.
    /// </summary>
    private static UiTweenEngine Tweens => UiToolkit.Current.Tweens;

    private static void Build(ClassBuilder c)
    {
        // The list of eases comes from ScriptTweens, so the description follows the names kept
        // there.
        c.Doc("Starts tweens, advanced by the frame time from the next frame on. Eases: " + ScriptTweens.EaseNames + ".");
        // The float arguments choose the number form of To: to(0, 10, 0.5) runs from 0 to 10 in
        // half a second.
        c.ValidatedFunction("to", Tamber_Ui_UiTweener_Wrap.Kind, [[new("start", ArgKind.Num), new("end", ArgKind.Num), Duration]],
            (env, self, in a, in r) => env.SetHost(r, Tweens.To(Args.Float(a, 0), Args.Float(a, 1), ScriptTweens.Seconds(Args.Float(a, 2), "duration"))));
        c.Doc("Moves a number; read it as tweener.value in onUpdate.");
        c.ValidatedFunction("toVector2", Tamber_Ui_UiTweener_Wrap.Kind,
            [[new("start", Tamber_Engine_Vector2_Wrap.Kind), new("end", Tamber_Engine_Vector2_Wrap.Kind), Duration]],
            (env, self, in a, in r) => env.SetHost(r, Tweens.To(Args.Host<Vector2Value>(a, 0)!.ToVector2(), Args.Host<Vector2Value>(a, 1)!.ToVector2(), ScriptTweens.Seconds(Args.Float(a, 2), "duration"))));
        c.Doc("Moves a 2D vector; read it as tweener.vector.");
        // Start and end are converted with ToColor, and it is this type that selects the colour
        // form of To.
        c.ValidatedFunction("toColor", Tamber_Ui_UiTweener_Wrap.Kind,
            [[new("start", Tamber_Engine_Color_Wrap.Kind), new("end", Tamber_Engine_Color_Wrap.Kind), Duration]],
            (env, self, in a, in r) => env.SetHost(r, Tweens.To(Args.Host<ColorValue>(a, 0)!.ToColor(), Args.Host<ColorValue>(a, 1)!.ToColor(), ScriptTweens.Seconds(Args.Float(a, 2), "duration"))));
        c.Doc("Moves a colour channel by channel; read it as tweener.color.");
        // The overloads differ only in the type of end. ScriptTweens.End is given the property as
        // well, since that decides whether a number or a Vector2 fits: "position" needs a Vector2.
        c.ValidatedFunction("toProperty", Tamber_Ui_UiTweener_Wrap.Kind,
            [[Target, Property, new("end", ArgKind.Num), Duration], [Target, Property, new("end", Tamber_Engine_Vector2_Wrap.Kind), Duration]],
            (env, self, in a, in r) =>
            {
                // Target, property, end and duration are checked in that order, and To runs only
                // after all four have passed, so a bad argument starts no tween.
                var target = ScriptValues.LiveUi<UiObject>(ScriptValues.Value<UiObject>(a, 0, "toProperty", Tamber_Ui_UiObject_Wrap.Name), Tamber_Ui_UiObject_Wrap.Name);
                var property = ScriptTweens.Property(Args.Str(a, 1));
                env.SetHost(r, Tweens.To(target, property, ScriptTweens.End(a, 2, property), ScriptTweens.Seconds(Args.Float(a, 3), "duration")));
            });
        c.Doc("Moves a UI object's " + ScriptTweens.PropertyNames + " (position and size take a Vector2) from the value it has when the delay has passed.");
        // The target must be a UiObject but is not put through LiveUi, unlike in toProperty, so
        // that check does not stop a script from killing the tweens of a disposed object.
        c.ValidatedFunction("kill", ArgKind.Num, [[Target], [Target, new("complete", ArgKind.Bool)]], (env, self, in a, in r) =>
            r.Set(Tweens.Kill(ScriptValues.Value<UiObject>(a, 0, "kill", Tamber_Ui_UiObject_Wrap.Name), Args.Bool(a, 1))));
        c.Doc("Kills the target's tweens, with complete first jumping each to its end; answers how many there were.");
        // Leaves out the LiveUi check too, so asking about a disposed object does not fail on it.
        c.ValidatedFunction("isTweening", ArgKind.Bool, [[Target]], (env, self, in a, in r) =>
            r.Set(Tweens.IsTweening(ScriptValues.Value<UiObject>(a, 0, "isTweening", Tamber_Ui_UiObject_Wrap.Name))));
        c.StaticProperty("runningCount", ArgKind.Num, (env, self, in r) => r.Set(Tweens.RunningCount));
    }
}
