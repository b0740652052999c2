/*
 * Lets scripts show a picture on a scene object, either a whole texture or a rectangle of a UI
 * atlas. Both the texture and sprite setters write the view's one Sprite frame, so the last one
 * set wins. The frame does not hold the UiSprite it came from, so s_atlasSprites remembers it per
 * view, and both setters must keep that table in step. The table holds its keys weakly, so an
 * entry does not keep a view alive.
 */
using System.Runtime.CompilerServices;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Rendering;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the scene's sprite component.</summary>
internal static class Tamber_Engine_SpriteView_Wrap
{
    public const string Name = "Tamber.Engine.SpriteView";

    public static ClassBinding Binding { get; } = new(Name, typeof(SpriteView), Build);

    /// <summary>The atlas sprite a view was last given, for reading it back.</summary>
    private static readonly ConditionalWeakTable<SpriteView, UiSprite> s_atlasSprites = [];

    private static SpriteView Live(object? self) => ScriptValues.LiveComponent<SpriteView>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Draws a picture in the scene's plane at its object, turned, scaled and mirrored with it; add one with sceneObject.addComponent(\"SpriteView\").");
        Tamber_Engine_Component_Wrap.AddMembers<SpriteView>(c);
        // The getter reads the texture of the current frame, so after sprite is set it returns the
        // atlas's whole texture, and with no frame it returns null.
        c.Property("texture", Tamber_Engine_Texture_Wrap.Kind, (env, self, in r) => env.SetHost(r, Live(self).Sprite?.Texture), (env, self, in v) => SetTexture(Live(self), v));
        c.Doc("Shows the whole texture, its centre on the object; null shows nothing.");
        // Read from the table, not from the frame, so it gives null when the view shows a plain
        // texture or nothing.
        c.Property("sprite", Tamber_Ui_UiSprite_Wrap.Kind, (env, self, in r) => env.SetHost(r, s_atlasSprites.TryGetValue(Live(self), out var s) ? s : null),
            (env, self, in v) => SetSprite(Live(self), v));
        c.Doc("Shows a rectangle of a UI package's atlas, its centre on the object; fails while the atlas's texture is not loaded.");
        c.Property("color", Tamber_Engine_Color_Wrap.Kind, (env, self, in r) => env.SetHost(r, new ColorValue(Live(self).Tint)),
            (env, self, in v) => Live(self).Tint = ScriptValues.Value<ColorValue>(v, "color", Tamber_Engine_Color_Wrap.Name).ToColor());
        c.Doc("Multiplies the picture's colours.");
        c.Property("flipX", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).FlipX), (env, self, in v) => Live(self).FlipX = ScriptValues.Flag(v, "flipX"));
        c.Property("flipY", ArgKind.Bool, (env, self, in r) => r.Set(Live(self).FlipY), (env, self, in v) => Live(self).FlipY = ScriptValues.Flag(v, "flipY"));
        // The sort members are shared with the text component; the lambdas tell the common code
        // how to reach this type's layer and order.
        Tamber_Engine_TextView_Wrap.AddSortMembers(c, Live, (s, v) => s.SortLayer = v, s => s.SortLayer, (s, v) => s.SortOrder = v, s => s.SortOrder);
    }

    /// <summary>
    /// Shows a whole texture or, for null and undefined, nothing. The remembered atlas sprite is
    /// dropped because it no longer describes the picture; otherwise sprite would read back
    /// something not shown.
    /// </summary>
    private static void SetTexture(SpriteView view, in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        s_atlasSprites.Remove(view);
        view.Sprite = v.IsNull || v.IsUndefined ? null
            : SpriteFrame.Whole(ScriptValues.LiveAsset<Texture>(ScriptValues.Value<Texture>(v, "texture", Tamber_Engine_Texture_Wrap.Name)));
    }

    /// <summary>
    /// Shows one atlas rectangle. The value and the atlas texture are both checked before the view
    /// or the table is touched, so a failure leaves the old picture and its remembered sprite
    /// together.
    /// </summary>
    private static void SetSprite(SpriteView view, in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        if (v.IsNull || v.IsUndefined)
        {
            // The table entry and the frame are cleared as a pair, so that sprite and texture both
            // read null afterwards.
            s_atlasSprites.Remove(view);
            view.Sprite = null;
            return;
        }
        var sprite = ScriptValues.Value<UiSprite>(v, "sprite", Tamber_Ui_UiSprite_Wrap.Name);
        // The atlas texture can be null until the package's resources are loaded; failing here
        // avoids a frame without a texture.
        var atlas = sprite.Atlas.Pack.GetAtlasTexture(sprite.Atlas)
            ?? throw new InvalidOperationException($"sprite: the atlas of '{sprite.Id}' has no texture yet; load the package's resources first");
        // The frame points into the shared atlas texture instead of copying pixels: a sprite at
        // 64, 0 of 32 by 16 gives the Rect 64, 0, 32, 16.
        view.Sprite = new SpriteFrame { Name = sprite.Id, Texture = atlas, Rect = new RectF(sprite.X, sprite.Y, sprite.Width, sprite.Height) };
        // AddOrUpdate is needed because the view may already have an entry from an earlier sprite,
        // on which Add would throw.
        s_atlasSprites.AddOrUpdate(view, sprite);
    }
}
