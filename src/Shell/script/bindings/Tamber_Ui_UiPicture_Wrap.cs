/*
 * Exposes the image widget to scripts. What it shows is held as one sprite, which scripts set
 * either directly or through url, so the two properties are views of the same state and the last
 * one written wins.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's image widget.</summary>
internal static class Tamber_Ui_UiPicture_Wrap
{
    public const string Name = "Tamber.Ui.UiPicture";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiPicture), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("An image widget: an atlas sprite stretched over its box and tinted.");
        c.Constructor(() => new UiPicture(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiPicture>(c, Name);
        // Null is allowed and empties the picture.
        c.Property("sprite", Tamber_Ui_UiSprite_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Sprite), (env, self, in v) => Live(self).Sprite = Args.Host<UiSprite>(v));
        c.Doc("What it shows, or null for nothing.");
        // No address is stored: reading looks up the sprite's id in its atlas's package. It gives
        // null when there is no sprite or the package has no item with that id. Writing resolves
        // the address to a sprite first, so a failed lookup keeps the old picture.
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Sprite is { } s ? s.Atlas.Pack.GetItemById(s.Id)?.Address : null),
            (env, self, in v) => Live(self).Sprite = Tamber_Ui_UiSprite_Wrap.ByAddress(Args.Str(v), "url"));
        c.Doc("The \"ui://\" address of the picture item it shows; setting one it cannot find fails.");
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
        c.Doc("The tint, a copy.");
    }

    private static UiPicture Live(object? self) => ScriptValues.LiveUi<UiPicture>(self, Name);
}
