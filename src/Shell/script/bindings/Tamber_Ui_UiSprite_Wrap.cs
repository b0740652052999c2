/*
 * Gives scripts read access to a rectangle in a UI package's atlas. A script can get a sprite with
 * fromUrl, which uses ByAddress to go from an address to a package item and then to its sprite.
 * The members Build declares only read, and texture goes on from the sprite's atlas item to the
 * package that holds the engine texture.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's texture: a rectangle of a package's atlas.</summary>
internal static class Tamber_Ui_UiSprite_Wrap
{
    public const string Name = "Tamber.Ui.UiSprite";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiSprite), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiSprite>(Name);

    private static UiSprite Of(object? self) => ScriptValues.Of<UiSprite>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("The UI's texture: a rectangle of a package's atlas picture, as pictures and clip frames show it.");
        c.ValidatedFunction("fromUrl", Kind, [[new("url", ArgKind.Str)]], (env, self, in a, in r) => env.SetHost(r, ByAddress(Args.Str(a, 0), "fromUrl")));
        c.Doc("The sprite of a picture item by its \"ui://\" address; fails when no added package has that picture.");
        c.Property("id", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Id));
        c.Property("x", ArgKind.Num, (env, self, in r) => r.Set(Of(self).X));
        c.Doc("The rectangle in the atlas, in its pixels.");
        c.Property("y", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Y));
        c.Property("width", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Width));
        c.Property("height", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Height));
        c.Property("atlas", Tamber_Ui_UiPackItem_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Atlas));
        // Asked of the package at every read, so a script that got null can read it again once the
        // texture has been supplied.
        c.Property("texture", ArgKind.Host<Texture>("Tamber.Engine.Texture"), (env, self, in r) => env.SetHost(r, Of(self).Atlas.Pack.GetAtlasTexture(Of(self).Atlas)));
        c.Doc("The atlas's engine texture, or null while the package's resources have not supplied it.");
    }

    /// <summary>
    /// Null gives null instead of an error; any other address gives a sprite or throws. member only
    /// starts the error text.
    /// </summary>
    public static UiSprite? ByAddress(string? url, string member)
    {
        if (url == null) return null;
        // The item's BranchVariant is what counts: its type must be Picture, and the sprite is
        // looked up by the variant's id in the variant's own package. An unknown address, another
        // item type and a missing sprite all fall through to the same exception.
        if (UiToolkit.Current.GetItem(url)?.BranchVariant is { Type: UiItemType.Picture } item && item.Pack.GetSprite(item.Id) is { } sprite) return sprite;
        throw new ArgumentException($"{member}: '{url}' names no picture item of an added UI package");
    }
}
