/*
 * Passes a script's immediate-mode GUI calls on to ScriptGui.Singleton, except measureText, which
 * asks the renderer directly. Optional arguments are declared as overloads that share one body,
 * and sizes go through Pixels before the control is issued. Rows and areas are opened and closed
 * on the singleton, with no pairing check here, so a script has to match each begin call with its
 * end call.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the immediate-mode GUI utility.</summary>
internal static class Tamber_Engine_Gui_Wrap
{
    public const string Name = "Tamber.Engine.Gui";

    public static ClassBinding Binding { get; } = new(Name, typeof(Tamber_Engine_Gui_Wrap), Build);

    /// <summary>
    /// Applies only when label gets no font size; a size of 0 that the script passes is kept as 0.
    /// </summary>
    private const float LabelSize = 20;

    /// <summary>
    /// These parameters are shared between signatures, so a name and its kind stay the same in each
    /// of them.
    /// </summary>
    private static readonly Param Text = new("text", ArgKind.Str);
    private static readonly Param FontSize = new("fontSize", ArgKind.Num);
    private static readonly Param Colour = new("color", Tamber_Engine_Color_Wrap.Kind);
    private static readonly Param Width = new("width", ArgKind.Num);
    private static readonly Param Height = new("height", ArgKind.Num);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Immediate-mode controls in window pixels, flowing down the screen (left to right inside rows). Call them every frame: they are drawn in the frame's GUI moment.");
        c.ValidatedFunction("label", ArgKind.Void, [[Text], [Text, FontSize], [Text, FontSize, Colour], [Text, FontSize, Colour, new("wordWrap", ArgKind.Bool)]], (env, self, in a, in r) =>
        {
            // Each longer signature adds one argument at the end, so the count tells which exist:
            // with two, the size is the script's and the colour stays white. The count is tested
            // first because the colour is dereferenced at once.
            var color = a.Count > 2 ? Args.Host<ColorValue>(a, 2)!.ToColor() : Color.White;
            ScriptGui.Singleton.Label(Args.Str(a, 0) ?? "", new TextStyle(a.Count > 1 ? Pixels(Args.Float(a, 1), "fontSize") : LabelSize, Args.Bool(a, 3), color));
        });
        c.Doc("Text, 20 pixels high and white unless told; wrapped to the column's width with wordWrap.");
        // The text-only form reads the absent width and height too, so it relies on Args.Float
        // giving a number for them that Pixels accepts.
        c.ValidatedFunction("button", ArgKind.Bool, [[Text], [Text, Width, Height]], (env, self, in a, in r) =>
            r.Set(ScriptGui.Singleton.Button(Args.Str(a, 0) ?? "", Pixels(Args.Float(a, 1), "width"), Pixels(Args.Float(a, 2), "height"))));
        c.Doc("A button at least width x height; true when it was clicked the last time it was drawn.");
        // Unlike in label and button, a null text is passed on as null and not replaced by an
        // empty string.
        c.ValidatedFunction("box", ArgKind.Void, [[Width, Height, Colour], [Width, Height, Colour, Text]], (env, self, in a, in r) =>
            ScriptGui.Singleton.Box(Pixels(Args.Float(a, 0), "width"), Pixels(Args.Float(a, 1), "height"), Args.Host<ColorValue>(a, 2)!.ToColor(), Args.Str(a, 3)));
        c.Doc("A filled box in the flow, with text centred on it when given.");
        c.ValidatedFunction("space", ArgKind.Void, [[new("pixels", ArgKind.Num)]], (env, self, in a, in r) => ScriptGui.Singleton.Space(Pixels(Args.Float(a, 0), "pixels")));
        c.ValidatedFunction("beginRow", ArgKind.Void, [[]], (env, self, in a, in r) => ScriptGui.Singleton.BeginRow());
        c.ValidatedFunction("endRow", ArgKind.Void, [[]], (env, self, in a, in r) => ScriptGui.Singleton.EndRow());
        // Only the sides are checked by Pixels; x and y are passed on as they come, so an area may
        // start at a negative position.
        c.ValidatedFunction("beginArea", ArgKind.Void, [[new("x", ArgKind.Num), new("y", ArgKind.Num), Width, Height]], (env, self, in a, in r) =>
            ScriptGui.Singleton.BeginArea(new RectF(Args.Float(a, 0), Args.Float(a, 1), Pixels(Args.Float(a, 2), "width"), Pixels(Args.Float(a, 3), "height"))));
        c.Doc("The controls until endArea() flow inside this rectangle.");
        c.ValidatedFunction("endArea", ArgKind.Void, [[]], (env, self, in a, in r) => ScriptGui.Singleton.EndArea());
        c.ValidatedFunction("measureText", Tamber_Engine_Vector2_Wrap.Kind, [[Text, FontSize]], (env, self, in a, in r) =>
            env.SetHost(r, new Vector2Value(World.Current.Backend.Renderer.MeasureText(Args.Str(a, 0) ?? "", Pixels(Args.Float(a, 1), "fontSize")))));
        c.Doc("The width and height in pixels that the text takes at a font size.");
    }

    /// <summary>
    /// Refuses negative, NaN and infinite numbers: 0 and 12.5 pass, -1 throws. The second argument
    /// names the script's parameter in the error, so keep it equal to the name in the signature.
    /// </summary>
    private static float Pixels(float value, string what) => float.IsFinite(value) && value >= 0 ? value
        : throw new ArgumentOutOfRangeException(what, $"{what} must be a number of pixels from 0, not {value}");
}
