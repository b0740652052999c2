/*
 * Turns loosely typed tween arguments from scripts into toolkit values, or throws an argument
 * error that says what was expected. The name tables are built once from the enums through
 * ScriptName, which End also uses in its error, so reported names are ones the lookups accept.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Tweens;
using Tamber.Shell.Script.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script;

/// <summary>The script names of eases and tweenable properties (camelCase of the toolkit's names) and the checks of tween arguments.</summary>
internal static class ScriptTweens
{
    /// <summary>
    /// Two enum members yielding the same script name would make ToDictionary throw while the type
    /// initializes.
    /// </summary>
    private static readonly Dictionary<string, UiEase> s_eases = Enum.GetValues<UiEase>().ToDictionary(ScriptName, StringComparer.Ordinal);
    private static readonly Dictionary<string, UiTweenProperty> s_properties = Enum.GetValues<UiTweenProperty>().ToDictionary(ScriptName, StringComparer.Ordinal);

    public static string EaseNames => string.Join(", ", s_eases.Keys);

    public static string PropertyNames => string.Join(", ", s_properties.Keys);

    /// <summary>
    /// Lowers the first letter only, so a member FadeIn would become fadeIn, whatever the device's
    /// culture.
    /// </summary>
    public static string ScriptName<T>(T value) where T : struct, Enum
    {
        var name = value.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    public static UiEase Ease(string? name) => name != null && s_eases.TryGetValue(name, out var ease) ? ease
        : throw new ArgumentException($"No ease '{name}'; eases: {EaseNames}");

    public static UiTweenProperty Property(string? name) => name != null && s_properties.TryGetValue(name, out var property) ? property
        : throw new ArgumentException($"No tweenable property '{name}'; properties: {PropertyNames}");

    /// <summary>
    /// Zero passes; the finite check stops positive infinity, which the comparison alone would
    /// accept.
    /// </summary>
    public static float Seconds(float value, string what) => float.IsFinite(value) && value >= 0 ? value
        : throw new ArgumentOutOfRangeException(what, $"{what} must be 0 or more seconds, not {value}");

    /// <summary>The end value at <paramref name="index"/>: a number for single properties, a Vector2 for position and size.</summary>
    public static UiTweenValue End(in HostArgs a, int index, UiTweenProperty property)
    {
        var vector = UiTweenProperties.KindOf(property) == UiTweenValueKind.Vector2;
        if (vector && Args.Host<Vector2Value>(a, index) is { } v) return new UiTweenValue(v.X, v.Y);
        // The type test comes before the conversion, so a string given for a number gets the error
        // below and never reaches Args.Float.
        if (!vector && Args.Obj(a, index) is double or int) return new UiTweenValue(Args.Float(a, index));
        throw new ArgumentException($"{ScriptName(property)} tweens to a {(vector ? Tamber_Engine_Vector2_Wrap.Name : "number")}");
    }
}
