/*
 * Lets scripts create a texture, read and set its pixels and destroy it. Edits take two steps:
 * setPixel changes pixels, then apply calls MarkChanged so that they are shown. Members resolve
 * self through Live, except isDestroyed, which must still answer for a destroyed texture. Name and
 * Kind also type the texture values of other bindings.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the 2D texture.</summary>
internal static class Tamber_Engine_Texture_Wrap
{
    public const string Name = "Tamber.Engine.Texture";

    /// <summary>
    /// X, Y and Kind are initialised after this property. Build reads X and Y, so it must run only
    /// once static initialisation is done.
    /// </summary>
    public static ClassBinding Binding { get; } = new(Name, typeof(Texture), Build);

    public static readonly ArgKind Kind = ArgKind.Host<Texture>(Name);

    private static readonly Param X = new("x", ArgKind.Num);
    private static readonly Param Y = new("y", ArgKind.Num);

    /// <summary>Larger sides than any screen needs would only exhaust memory.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Checks both sides before allocating. The limit also keeps the size product within int: 8192
    /// x 8192 x 4 is 268435456 bytes.
    /// </summary>
    private static Texture NewTexture(int width, int height)
    {
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture's sides must be from 1 to {MaxSide} pixels, not {width}x{height}.");
        // Four bytes a pixel, so 2 by 3 takes 24. A new array is all zeros, which makes each
        // pixel's alpha 0 and the texture transparent.
        return new Texture(width, height, new byte[width * height * 4]);
    }

    private static Texture Live(object? self) => ScriptValues.LiveAsset<Texture>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("An RGBA picture. Members other than isDestroyed fail once it is destroyed.");
        c.Constructor((env, in a) => NewTexture(Args.Int(a, 0), Args.Int(a, 1)),
            new("width", ArgKind.Num), new("height", ArgKind.Num));
        c.Doc("A transparent texture of that size.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name), (env, self, in v) => Live(self).Name = Args.Str(v) ?? "");
        c.Property("width", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Width));
        c.Property("height", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Height));
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<Texture>(self).IsDestroyed));
        // The colour comes back in a new ColorValue, so changing it does not alter the texture;
        // pass it to setPixel for that.
        c.ValidatedMethod("getPixel", Tamber_Engine_Color_Wrap.Kind, [[X, Y]], (env, self, in a, in r) => env.SetHost(r, new ColorValue(Live(self).GetPixel(Args.Int(a, 0), Args.Int(a, 1)))));
        c.Doc("Row 0 is the top row.");
        c.ValidatedMethod("setPixel", ArgKind.Void, [[X, Y, new("color", Tamber_Engine_Color_Wrap.Kind)]], (env, self, in a, in r) =>
            Live(self).SetPixel(Args.Int(a, 0), Args.Int(a, 1), Args.Host<ColorValue>(a, 2)!.ToColor()));
        c.Doc("Call apply() once the edits are done.");
        // Kept apart from setPixel so that a batch of edits is marked once: filling 100 pixels
        // takes 100 setPixel calls and one apply.
        c.ValidatedMethod("apply", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).MarkChanged());
        c.Doc("Shows the pixels set since the last apply.");
        c.ValidatedMethod("destroy", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Destroy());
    }
}
