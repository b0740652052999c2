/*
 * Lets scripts create an off-screen texture, have a UI object drawn into it, show it in a picture
 * and read its pixels back. The usual path is the constructor, then renderUi, which registers
 * texture and source with UiToolkit.Current, then createPicture, whose result the script adds to
 * its own UI. The toolkit holds the link between texture and source, so stopRendering and destroy
 * both go through it.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the render texture: an off-screen picture that a UI subtree is drawn into.</summary>
internal static class Tamber_Engine_RenderTexture_Wrap
{
    public const string Name = "Tamber.Engine.RenderTexture";

    public static ClassBinding Binding { get; } = new(Name, typeof(RenderTexture), Build);

    private static RenderTexture Live(object? self) => ScriptValues.LiveAsset<RenderTexture>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("An off-screen picture that a UI object is drawn into each frame (renderUi) and that a picture shows (createPicture). Members other than isDestroyed fail once it is destroyed.");
        c.Constructor((env, in a) => new RenderTexture(Args.Int(a, 0), Args.Int(a, 1)), new("width", ArgKind.Num), new("height", ArgKind.Num));
        c.Doc($"Sides in pixels, 1 to {RenderTexture.MaxSide}.");
        // A null name is stored as an empty string. Renaming does not reach pictures made earlier,
        // because Picture takes the name once.
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name), (env, self, in v) => Live(self).Name = Args.Str(v) ?? "");
        c.Property("width", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Width));
        c.Property("height", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Height));
        // The getter wraps the colour in a new ColorValue, so setting a channel on what it returns
        // leaves the texture unchanged; a script has to assign a whole colour.
        c.Property("clearColor", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).ClearColor)),
            (env, self, in v) => Live(self).ClearColor = ScriptValues.Value<ColorValue>(v, "clearColor", Tamber_Engine_Color_Wrap.Name).ToColor());
        c.Doc("What it is cleared to before each drawing; transparent at first.");
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<RenderTexture>(self).IsDestroyed));
        // The texture, the argument's type and the source's liveness are all checked before
        // RenderInto is called, so a bad source throws and leaves an earlier one in place.
        c.ValidatedMethod("renderUi", ArgKind.Void, [[new("source", Tamber_Ui_UiObject_Wrap.Kind)]], (env, self, in a, in r) =>
            UiToolkit.Current.RenderInto(Live(self), ScriptValues.LiveUi<UiObject>(ScriptValues.Value<UiObject>(a, 0, "renderUi", Tamber_Ui_UiObject_Wrap.Name), Tamber_Ui_UiObject_Wrap.Name)));
        c.Doc("Draws the object into the texture each frame from now on, before the screen, at one pixel a design unit with its top-left corner at the texture's; it need not be on the screen. A new source replaces the old.");
        c.ValidatedMethod("stopRendering", ArgKind.Bool, [[]], (env, self, in a, in r) => r.Set(UiToolkit.Current.StopRendering(Live(self))));
        c.Doc("Stops the drawing; the pixels stay as last drawn. False when nothing was drawn into it.");
        c.ValidatedMethod("createPicture", Tamber_Ui_UiObject_Wrap.Kind, [[]], (env, self, in a, in r) => env.SetHost(r, Picture(Live(self))));
        c.Doc("A new UI picture that shows the texture, its size at first; add it to a component to show it.");
        c.ValidatedMethod("readPixels", Tamber_Engine_Texture_Wrap.Kind, [[]], (env, self, in a, in r) => env.SetHost(r, World.Current.Backend.Renderer.ReadPixels(Live(self))));
        c.Doc("A copy of the pixels last drawn into it, as a texture. Fails on the headless backend, which draws no pixels, and before the first frame that drew it.");
        c.ValidatedMethod("destroy", ArgKind.Void, [[]], (env, self, in a, in r) =>
        {
            var texture = Live(self);
            // Ends the drawing before the texture goes, or the toolkit would still have a
            // destroyed texture as a target in the next frame. The result is ignored because a
            // texture that nothing is drawn into may be destroyed too.
            UiToolkit.Current.StopRendering(texture);
            texture.Destroy();
        });
        c.Doc("Frees the texture; pictures that show it show nothing.");
    }

    /// <summary>
    /// Each call makes a separate picture that refers to the same texture, not to a copy of its
    /// pixels, so later drawings show in it. The size is set once from the texture: 256 x 128
    /// pixels give a picture of 256 x 128 units.
    /// </summary>
    private static UiPicture Picture(RenderTexture texture)
    {
        var picture = new UiPicture(UiToolkit.Current) { Texture = texture, Name = texture.Name };
        picture.SetSize(texture.Width, texture.Height);
        return picture;
    }
}
