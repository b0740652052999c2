/*
 * Registers a two-component vector class with the script engine. Build lists the members; each
 * callback turns the script's object into a Vector2Value through Of, reads its arguments with Args
 * and writes the answer to the result slot. The arithmetic members and clone wrap their result in
 * a new Vector2Value, so only the x and y setters change an existing vector.
 */
using System.Globalization;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the 2D vector, which crosses by value.</summary>
internal static class Tamber_Engine_Vector2_Wrap
{
    public const string Name = "Tamber.Engine.Vector2";

    public static ClassBinding Binding { get; } = new(Name, typeof(Vector2Value), Build);

    public static readonly ArgKind Kind = ArgKind.Value<Vector2Value>(Name);

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Kind, which it reads.
    /// </summary>
    private static readonly Param Other = new("other", Kind);

    private static Vector2Value Of(object? self) => ScriptValues.Of<Vector2Value>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A 2D vector. It crosses to and from the host by value: what a member returns is a copy.");
        c.Constructor((env, in a) => new Vector2Value(Args.Float(a, 0), Args.Float(a, 1)), new("x", ArgKind.Num), new("y", ArgKind.Num));
        // Vector2Value is a reference type, so the setter changes the very object behind the
        // script's vector.
        c.Property("x", ArgKind.Num, (env, self, in r) => r.Set(Of(self).X), (env, self, in v) => Of(self).X = ScriptValues.Number(v, "x"));
        c.Property("y", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Y), (env, self, in v) => Of(self).Y = ScriptValues.Number(v, "y"));
        c.Property("length", ArgKind.Num, (env, self, in r) => r.Set(Of(self).ToVector2().Length()));
        // Neither operand changes: (1, 2) add (3, 4) yields a new (4, 6).
        c.ValidatedMethod("add", Kind, [[Other]], (env, self, in a, in r) => env.SetHost(r, new Vector2Value(Of(self).ToVector2() + Args.Host<Vector2Value>(a, 0)!.ToVector2())));
        c.Doc("A new vector: this one plus the other.");
        c.ValidatedMethod("subtract", Kind, [[Other]], (env, self, in a, in r) => env.SetHost(r, new Vector2Value(Of(self).ToVector2() - Args.Host<Vector2Value>(a, 0)!.ToVector2())));
        c.ValidatedMethod("scale", Kind, [[new("factor", ArgKind.Num)]], (env, self, in a, in r) => env.SetHost(r, new Vector2Value(Of(self).ToVector2() * Args.Float(a, 0))));
        // Compares values, not references, so two separate vectors (1, 2) are equal.
        c.ValidatedMethod("equals", ArgKind.Bool, [[Other]], (env, self, in a, in r) => r.Set(Of(self).ToVector2() == Args.Host<Vector2Value>(a, 0)!.ToVector2()));
        c.Method("clone", Kind, [], (env, self, in a, in r) => env.SetHost(r, new Vector2Value(Of(self).ToVector2())));
        // The invariant culture keeps the decimal point: (1.5, 2) would read "(1,5, 2)" under a
        // comma culture.
        c.Method("toString", ArgKind.Str, [], (env, self, in a, in r) => r.Set(string.Create(CultureInfo.InvariantCulture, $"({Of(self).X}, {Of(self).Y})")));
    }
}
