/*
 * Exposes the colour filter to scripts and supplies the filter property that UI objects share.
 * Build registers four numeric adjustments through one helper, and setMatrix, which turns a script
 * array into a ColorMatrix only after checking its length and each value. AddFilterMember is
 * called by other binding units with their own object type; it accepts colour and blur filters
 * alike, because both are UiFilter.
 */
using Microsoft.ClearScript;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Filters;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the colour filter.</summary>
internal static class Tamber_Ui_UiColorFilter_Wrap
{
    public const string Name = "Tamber.Ui.UiColorFilter";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiColorFilter), Build);

    private static UiColorFilter Of(object? self) => ScriptValues.Of<UiColorFilter>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Transforms the colours of the object it is set on (its filter) and of everything inside it: brightness, contrast, saturation and hue in that order, then a matrix of its own.");
        c.Constructor(() => new UiColorFilter());
        c.Doc("A filter that changes nothing yet.");
        Adjustment(c, "brightness", f => f.Brightness, (f, v) => f.Brightness = v, "-1 (black) to 1 (white), 0 unchanged; values outside are clamped.");
        Adjustment(c, "contrast", f => f.Contrast, (f, v) => f.Contrast = v, "-1 (flat grey) to 1 (twice the contrast), 0 unchanged; values outside are clamped.");
        Adjustment(c, "saturation", f => f.Saturation, (f, v) => f.Saturation = v, "-1 (grey) to 1 (twice as saturated), 0 unchanged; values outside are clamped.");
        Adjustment(c, "hue", f => f.Hue, (f, v) => f.Hue = v, "Degrees the hues turn, -180 to 180; values outside are clamped.");
        // Matrix throws on a bad array before the assignment, so the filter keeps the custom
        // matrix it had.
        c.ValidatedMethod("setMatrix", ArgKind.Void, [[new("values", ArgKind.Obj)]], (env, self, in a, in r) => Of(self).CustomMatrix = Matrix(a));
        c.Doc("Applies a colour matrix after the adjustments: an array of 20 numbers, row by row for red, green, blue and alpha, four weights (of r, g, b, a from 0 to 1) and an offset each.");
        c.ValidatedMethod("reset", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Reset());
        c.Doc("Back to drawing colours as they are.");
    }

    /// <summary>Either kind of filter, as the objects' filter property takes it.</summary>
    public static readonly ArgKind FilterKind = ArgKind.Host<UiFilter>(Name + " | " + Tamber_Ui_UiBlurFilter_Wrap.Name);

    /// <summary>The filter property every UI object has.</summary>
    public static void AddFilterMember<T>(ClassBuilder c, string className) where T : UiObject
    {
        // Null and undefined both clear the filter. Another value must be a UiFilter, and the
        // object itself must be live for reading as well as writing.
        c.Property("filter", FilterKind, (env, self, in r) => env.SetHost(r, ScriptValues.LiveUi<T>(self, className).Filter), (env, self, in v) =>
            ScriptValues.LiveUi<T>(self, className).Filter = v.IsNull || v.IsUndefined ? null : ScriptValues.Value<UiFilter>(v, "filter", "Tamber.Ui.UiColorFilter or Tamber.Ui.UiBlurFilter"));
        c.Doc("A colour or blur filter applied when it and what it contains are drawn, or null. One filter may serve several objects.");
    }

    /// <summary>
    /// Registers one numeric property from a getter and setter pair. The lambdas capture get, set
    /// and name, so a conversion error names the right property. No clamping happens here; the
    /// number goes to the filter's own property.
    /// </summary>
    private static void Adjustment(ClassBuilder c, string name, Func<UiColorFilter, float> get, Action<UiColorFilter, float> set, string doc)
    {
        c.Property(name, ArgKind.Num, (env, self, in r) => r.Set(get(Of(self))), (env, self, in v) => set(Of(self), ScriptValues.Number(v, name)));
        c.Doc(doc);
    }

    /// <summary>
    /// Reads the values in row order, five to a row. Index 7 is row 7 / 5 = 1 (green) and column 7
    /// % 5 = 2, the weight of blue; indexes 4, 9, 14 and 19 are the offsets.
    /// </summary>
    private static ColorMatrix Matrix(in HostArgs a)
    {
        // The pattern means neither int nor double. It turns away null, values that are not script
        // objects, and objects without a numeric length, before the length is converted.
        if (Args.Obj(a, 0) is not ScriptObject array || array["length"] is not int and not double)
            throw new ArgumentException("setMatrix expects an array of 20 numbers");
        var length = Convert.ToInt32(array["length"], System.Globalization.CultureInfo.InvariantCulture);
        // An exact length is required, so a shorter array is not padded and a longer one is not
        // cut.
        if (length != 20) throw new ArgumentException($"setMatrix expects an array of 20 numbers, not {length}");
        var values = new float[20];
        for (var i = 0; i < 20; i++)
        {
            // Script numbers can arrive as int or double, so both are accepted. NaN, infinities,
            // strings and holes in the array fall to the last arm, which reports the index of the
            // bad value.
            values[i] = array[i] switch
            {
                double d when double.IsFinite(d) => (float)d,
                int n => n,
                _ => throw new ArgumentException($"setMatrix expects 20 finite numbers; value {i} is not one"),
            };
        }
        return ColorMatrix.FromValues(values);
    }
}
