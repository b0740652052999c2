/*
 * Gives scripts the screen that the UI is drawn on. There is no constructor: a script gets the
 * screen from the static instance property, and every other member turns its receiver back into a
 * UiScreen through Of. Build declares the members, and a Doc call after a member describes that
 * member. Side and Match check what setDesignResolution is given, so the screen receives only
 * whole sides and a known match.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's stage: the screen that scales, draws and feeds input to the root.</summary>
internal static class Tamber_Ui_UiScreen_Wrap
{
    public const string Name = "Tamber.Ui.UiScreen";

    /// <summary>
    /// Static initialisers run in textual order, so Kind, Width and Height are still unset when
    /// this one runs. Build reads them and so must run later than this constructor call.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(UiScreen), Build);

    private static readonly ArgKind Kind = ArgKind.Host<UiScreen>(Name);
    private static readonly Param Width = new("width", ArgKind.Num);
    private static readonly Param Height = new("height", ArgKind.Num);

    private static UiScreen Of(object? self) => ScriptValues.LiveComponent<UiScreen>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("The UI's stage: fits the design space (which the scene follows too) to the window, draws the tree under root each frame and turns touches and the mouse (touch 0) into the UI's events.");
        // The toolkit is looked up at each read, so the result follows UiToolkit.Current instead
        // of a screen remembered here.
        c.StaticProperty("instance", Kind, (env, self, in r) => env.SetHost(r, UiToolkit.Current.Screen));
        c.Doc("The screen of this World, made on first use.");
        c.Property("root", Tamber_Ui_UiComponent_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Root));
        c.Doc("The container of every top-level UI object, in design units: the whole design when match is \"both\", else as far as the window reaches.");
        c.Property("designWidth", ArgKind.Num, (env, self, in r) => r.Set(Of(self).DesignWidth));
        c.Property("designHeight", ArgKind.Num, (env, self, in r) => r.Set(Of(self).DesignHeight));
        c.Property("match", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.CamelCase(Of(self).Match)));
        c.Doc("Which side of the design fills the window: \"width\", \"height\" or \"both\" (the whole design fits, centred, with bars; the shell's choice).");
        c.Property("scale", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Scale));
        c.Doc("Window pixels per design unit.");
        // The argument count tells the two overloads apart: (1280, 720) uses DesignMatch.Width,
        // while (1280, 720, "both") goes through Match. Arguments are checked from left to right,
        // so a bad width is reported before a bad height or match.
        c.ValidatedMethod("setDesignResolution", ArgKind.Void, [[Width, Height], [Width, Height, new("match", ArgKind.Str)]], (env, self, in a, in r) =>
            Of(self).SetDesignResolution(Side(Args.Num(a, 0), "width"), Side(Args.Num(a, 1), "height"), a.Count > 2 ? Match(Args.Str(a, 2)) : DesignMatch.Width));
        c.Doc("Whole numbers from 1; match is \"width\" when left out.");
        c.ValidatedMethod("getTouchPosition", Tamber_Engine_Vector2_Wrap.Kind, [[new("touchId", ArgKind.Num)]], (env, self, in a, in r) =>
            env.SetHost(r, Of(self).TouchPosition(Args.Int(a, 0)) is { } p ? new Vector2Value(p) : null));
        c.Doc("Where a touch that is down was last, in design units (the mouse is touch 0), or null when it is not down.");
    }

    /// <summary>
    /// The range test comes before the cast, so the cast cannot overflow. 65536 passes; 0, 65537
    /// and 720.5 throw, and so does NaN, because its comparisons are false.
    /// </summary>
    private static int Side(double value, string member) => value >= 1 && value <= 65536 && value == Math.Floor(value) ? (int)value
        : throw new ArgumentOutOfRangeException(member, $"{member} must be a whole number from 1 to 65536, not {value}");

    /// <summary>
    /// The comparison is exact: "Width" and null both reach the last arm and throw.
    /// </summary>
    private static DesignMatch Match(string? name) => name switch
    {
        "width" => DesignMatch.Width,
        "height" => DesignMatch.Height,
        "both" => DesignMatch.Both,
        _ => throw new ArgumentException($"match must be 'width', 'height' or 'both', not '{name}'"),
    };
}
