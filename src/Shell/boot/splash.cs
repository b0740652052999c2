/*
 * Scales the splash picture uniformly on every frame, so that it follows a change of canvas size
 * or texture; the objects are looked up once, in OnCreate.
 */
using System.Numerics;
using Tamber.Platform.Layout;
using Tamber.Platform.Scenes;

namespace Tamber.Shell.Boot;

/// <summary>Keeps the full-screen splash picture covering its canvas, cropping the longer side.</summary>
public sealed class splash : Component
{
    private RectBox? canvasTrans;
    private RectBox? rawImgTrans;
    private TextureView? rawImg;

    protected override void OnCreate()
    {
        var image = Owner.Find("Canvas/RawImage");
        canvasTrans = Owner.Find("Canvas")?.GetComponent<RectBox>();
        rawImgTrans = image?.GetComponent<RectBox>();
        rawImg = image?.GetComponent<TextureView>();
        if (image != null) image.LocalPosition = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (canvasTrans == null || rawImg?.Texture is not { } texture) return;
        // The larger ratio covers both sides: a 1920 by 1080 canvas with a 960 by 1080 texture
        // gives 2 and 1, so s is 2.
        var s = Math.Max(canvasTrans.Width / (float)texture.Width, canvasTrans.Height / (float)texture.Height);
        rawImg.Owner.LocalScale = new Vector3(s, s, 1);
    }
}
