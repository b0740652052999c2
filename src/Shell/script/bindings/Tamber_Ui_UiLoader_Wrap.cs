/*
 * Exposes the loader widget to scripts: a box whose content comes from a url or from a texture the
 * script supplies. Build adds the shared UI object members first, then the two sources, then
 * read-only views of what is shown (hasContent, sprite, content), then fill and tint. Which of
 * texture, sprite and content is set depends on the kind of thing the url names, so scripts should
 * expect nulls among them.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's loader.</summary>
internal static class Tamber_Ui_UiLoader_Wrap
{
    public const string Name = "Tamber.Ui.UiLoader";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiLoader), Build);

    /// <summary>
    /// The argument kind for members elsewhere that take or return a loader; it carries the same
    /// Name as the binding.
    /// </summary>
    public static readonly ArgKind Kind = ArgKind.Host<UiLoader>(Name);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A box that shows what a URL names: a \"ui://\" item (picture, clip or component) or a picture file that the UI's resources supply.");
        c.Constructor(() => new UiLoader(UiToolkit.Current));
        Tamber_Ui_UiObject_Wrap.AddMembers<UiLoader>(c, Name);
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Url), (env, self, in v) => Live(self).Url = Args.Str(v));
        c.Doc("Null or empty for nothing; a URL with nothing behind it shows nothing (see hasContent).");
        c.Property("hasContent", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).HasContent));
        // Null and undefined both clear the texture. Anything else is first unwrapped as a Texture
        // and then passed through LiveAsset, with the member and class names supplied for the
        // error text.
        c.Property("texture", ArgKind.Host<Texture>("Tamber.Engine.Texture"), (env, self, in r) => env.SetHost(r, Live(self).Texture),
            (env, self, in v) => Live(self).Texture = v.IsNull || v.IsUndefined ? null : ScriptValues.LiveAsset<Texture>(ScriptValues.Value<Texture>(v, "texture", Tamber_Engine_Texture_Wrap.Name)));
        c.Doc("The picture file shown for a URL that is not a \"ui://\" address, or null. Set a texture (a video player's, one a script drew) to show it in place of the URL; the loader does not destroy it.");
        c.Property("sprite", Tamber_Ui_UiSprite_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Sprite));
        c.Doc("The atlas sprite shown for a picture item, or null.");
        c.Property("content", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Content));
        c.Doc("The object shown for a component or clip item, or null.");
        // The enum is the source of the script words: reading converts the UiFill name to camel
        // case and writing parses a word back through Choice. Renaming an enum member therefore
        // changes the script interface.
        c.Property("fill", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.CamelCase(Live(self).Fill)), (env, self, in v) => Live(self).Fill = ScriptValues.Choice<UiFill>(v, "fill"));
        c.Doc("\"none\" (own size, centred), \"fit\" (scaled inside, keeping proportions) or \"stretch\".");
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Color)),
            (env, self, in v) => Live(self).Color = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
    }

    private static UiLoader Live(object? self) => ScriptValues.LiveUi<UiLoader>(self, Name);
}
