/*
 * Exposes the UI base object and supplies the member set that widget bindings build on. Build
 * registers the base class by calling AddMembers with UiObject; bindings of derived widgets call
 * AddMembers with their own type and name and then add their own members. Accessors resolve self
 * through the local Live, except for isDisposed and dispose, which must work on a disposed object.
 * A member added to AddMembers therefore appears on every class whose binding calls it, so its
 * name must not clash with theirs.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI base object; the units of every UI widget start with the same members.</summary>
internal static class Tamber_Ui_UiObject_Wrap
{
    public const string Name = "Tamber.Ui.UiObject";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiObject), Build);

    /// <summary>
    /// Used by other bindings for members that return some UI object, such as a created or added
    /// item.
    /// </summary>
    public static readonly ArgKind Kind = ArgKind.Host<UiObject>(Name);

    /// <summary>
    /// The x and y parameter list shared by setPivot, setScale and setPosition. Renaming a
    /// parameter here changes all three.
    /// </summary>
    private static readonly Param[] Pair = [new("x", ArgKind.Num), new("y", ArgKind.Num)];

    private static void Build(ClassBuilder c)
    {
        c.Doc("Base of every UI display object; each draws itself (the toolkit has no separate display layer), so this is also the UI's display object. Positions and sizes are in design units, relative to the parent's top-left corner, y downwards. Members other than isDisposed fail once it is disposed.");
        AddMembers<UiObject>(c, Name);
    }

    /// <summary>The members every UI object has; <paramref name="className"/> names the object's class in errors.</summary>
    public static void AddMembers<T>(ClassBuilder c, string className) where T : UiObject
    {
        // A local function so that it captures className and T: an error raised for a list then
        // names the list's class and not the base class.
        T Live(object? self) => ScriptValues.LiveUi<T>(self, className);
        // Null is stored as an empty string, so the name set from a script is never null.
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name), (env, self, in v) => Live(self).Name = Args.Str(v) ?? "");
        c.Property("x", ArgKind.Num, (env, self, in r) => r.Set(Live(self).X), (env, self, in v) => Live(self).X = ScriptValues.Number(v, "x"));
        c.Property("y", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Y), (env, self, in v) => Live(self).Y = ScriptValues.Number(v, "y"));
        c.Property("width", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Width), (env, self, in v) => Live(self).Width = ScriptValues.NotNegative(v, "width"));
        c.Property("height", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Height), (env, self, in v) => Live(self).Height = ScriptValues.NotNegative(v, "height"));
        c.Property("visible", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Visible), (env, self, in v) => Live(self).Visible = ScriptValues.Flag(v, "visible"));
        // For example, 1.5 is stored as 1 and -0.2 as 0, without an error.
        c.Property("alpha", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Alpha),
            (env, self, in v) => Live(self).Alpha = Math.Clamp(ScriptValues.Number(v, "alpha"), 0f, 1f));
        c.Doc("From 0 (transparent) to 1; values outside are clamped.");
        // Stricter than scaleX and scaleY: a negative value is refused here, while the separate
        // axes accept it for mirroring. After the axes were set apart, for example to 2 and 3,
        // this reads 2.
        c.Property("scale", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Scale), (env, self, in v) => Live(self).Scale = ScriptValues.NotNegative(v, "scale"));
        c.Doc("Both scales at once (reads scaleX); from 0. Drawn size relative to width and height, about the pivot; children scale with it.");
        c.Property("scaleX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ScaleX), (env, self, in v) => Live(self).ScaleX = ScriptValues.Finite(v, "scaleX"));
        c.Doc("Drawn width relative to width, about the pivot; negative mirrors.");
        c.Property("scaleY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ScaleY), (env, self, in v) => Live(self).ScaleY = ScriptValues.Finite(v, "scaleY"));
        c.Doc("Drawn height relative to height, about the pivot; negative mirrors.");
        c.Property("rotation", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Rotation), (env, self, in v) => Live(self).Rotation = ScriptValues.Finite(v, "rotation"));
        c.Doc("Degrees, clockwise on the screen, about the pivot; children turn with it, and presses find it where it is drawn.");
        c.Property("skewX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).SkewX), (env, self, in v) => Live(self).SkewX = ScriptValues.Finite(v, "skewX"));
        c.Doc("Degrees the vertical edges lean (x moves with y), after the scale and before the rotation.");
        c.Property("skewY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).SkewY), (env, self, in v) => Live(self).SkewY = ScriptValues.Finite(v, "skewY"));
        c.Doc("Degrees the horizontal edges lean (y moves with x).");
        // The pivot is replaced as a whole, with the other component copied. From (0.5, 0.5),
        // setting pivotX to 0 gives (0, 0.5).
        c.Property("pivotX", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pivot.X), (env, self, in v) => Live(self).Pivot = Live(self).Pivot with { X = ScriptValues.Finite(v, "pivotX") });
        c.Doc("The point rotation and scale keep in place, as a fraction of the width (0 left, the default; 0.5 the centre). x and y stay the unturned top-left corner.");
        c.Property("pivotY", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Pivot.Y), (env, self, in v) => Live(self).Pivot = Live(self).Pivot with { Y = ScriptValues.Finite(v, "pivotY") });
        c.Doc("As pivotX, a fraction of the height (0 top).");
        c.ValidatedMethod("setPivot", ArgKind.Void, [Pair], (env, self, in a, in r) => Live(self).Pivot = new System.Numerics.Vector2(Args.Float(a, 0), Args.Float(a, 1)));
        // Both arguments are read before either axis is assigned. Negative factors mirror, as with
        // scaleX and scaleY: (-1, 1) flips left to right.
        c.ValidatedMethod("setScale", ArgKind.Void, [Pair], (env, self, in a, in r) => (Live(self).ScaleX, Live(self).ScaleY) = (Args.Float(a, 0), Args.Float(a, 1)));
        c.Property("parent", Tamber_Ui_UiComponent_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Parent));
        c.Doc("The component that holds it, or null; use the parent's addChild and removeChild to move it.");
        c.Property("touchable", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).Touchable), (env, self, in v) => Live(self).Touchable = ScriptValues.Flag(v, "touchable"));
        c.Doc("False lets presses through to what lies below, for this object and everything inside it.");
        // Uses Of and not Live, since Live would fail on exactly the objects for which the answer
        // is true.
        c.Property("isDisposed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<T>(self).IsDisposed));
        c.ValidatedMethod("setPosition", ArgKind.Void, [Pair], (env, self, in a, in r) => Live(self).SetPosition(Args.Float(a, 0), Args.Float(a, 1)));
        // Both numbers are checked before SetSize runs, so a negative height does not leave the
        // new width applied on its own.
        c.ValidatedMethod("setSize", ArgKind.Void, [[new("width", ArgKind.Num), new("height", ArgKind.Num)]], (env, self, in a, in r) =>
            Live(self).SetSize(ScriptValues.NotNegative(Args.Float(a, 0), "width"), ScriptValues.NotNegative(Args.Float(a, 1), "height")));
        // Also goes through Of, which is what lets a repeated call pass quietly; with Live the
        // second call would fail.
        c.ValidatedMethod("dispose", ArgKind.Void, [[]], (env, self, in a, in r) => ScriptValues.Of<T>(self).Dispose());
        c.Doc("Removes it from its parent and releases what it shows; a second call does nothing.");
        // Live is handed over as a delegate, so the event members resolve self with the same check
        // and the same class name in errors.
        Tamber_Ui_UiEventListener_Wrap.AddObjectMembers(c, Live);
        Tamber_Ui_UiColorFilter_Wrap.AddFilterMember<T>(c, className);
    }
}
