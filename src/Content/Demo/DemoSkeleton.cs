using System.Text;
using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Content.Demo;

/// <summary>
/// The demo's skeleton, made at build time: a small dancer of eight bones in our skeleton format, its one atlas
/// page drawn here (a torso, a head and a limb), with an "idle" bob and a "wave" of the right arm that raises the
/// event "wave" at its height. Packed as one archive of the page, its material, the atlas and the data.
/// </summary>
public static class DemoSkeleton
{
    public const string Json = """
        {
          "format": "tamber-skeleton", "version": 1,
          "bones": [
            { "name": "root" },
            { "name": "hip", "parent": "root", "y": 40 },
            { "name": "torso", "parent": "hip" },
            { "name": "head", "parent": "torso", "y": 36 },
            { "name": "arm_left", "parent": "torso", "x": -11, "y": 32, "rotation": -115 },
            { "name": "arm_right", "parent": "torso", "x": 11, "y": 32, "rotation": -65 },
            { "name": "leg_left", "parent": "hip", "x": -6, "rotation": -100 },
            { "name": "leg_right", "parent": "hip", "x": 6, "rotation": -80 }
          ],
          "attachments": {
            "torso": { "page": 0, "region": [0, 0, 16, 24], "width": 24, "height": 38, "pivot": [0.5, 0] },
            "head": { "page": 0, "region": [16, 0, 16, 16], "width": 22, "height": 22, "pivot": [0.5, 0.1] },
            "arm": { "page": 0, "region": [32, 0, 20, 8], "width": 26, "height": 7, "pivot": [0, 0.5] },
            "leg": { "page": 0, "region": [32, 0, 20, 8], "width": 40, "height": 9, "pivot": [0, 0.5] }
          },
          "slots": [
            { "name": "leg_left", "bone": "leg_left", "attachment": "leg" },
            { "name": "leg_right", "bone": "leg_right", "attachment": "leg" },
            { "name": "arm_left", "bone": "arm_left", "attachment": "arm" },
            { "name": "torso", "bone": "torso", "attachment": "torso" },
            { "name": "head", "bone": "head", "attachment": "head" },
            { "name": "arm_right", "bone": "arm_right", "attachment": "arm" }
          ],
          "animations": {
            "idle": {
              "bones": {
                "hip": { "translate": [ { "time": 0, "y": 0 }, { "time": 1, "y": -3 }, { "time": 2, "y": 0 } ] },
                "arm_left": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": -10 }, { "time": 2, "angle": 0 } ] },
                "arm_right": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 10 }, { "time": 2, "angle": 0 } ] },
                "head": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 4 }, { "time": 2, "angle": 0 } ] }
              }
            },
            "wave": {
              "bones": {
                "arm_right": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.3, "angle": 150 }, { "time": 0.55, "angle": 110 }, { "time": 0.8, "angle": 150 }, { "time": 1.2, "angle": 0 } ] },
                "head": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 0.5, "angle": -8 }, { "time": 1.2, "angle": 0 } ] }
              },
              "slots": { "head": { "color": [ { "time": 0, "color": "#ffffff" }, { "time": 0.5, "color": "#ffe0a0" }, { "time": 1.2, "color": "#ffffff" } ] } },
              "events": [ { "time": 0.55, "name": "wave" } ]
            }
          }
        }
        """;

    /// <summary>Packs the dancer as the bundle of <paramref name="name"/> (its file name without extension names the data).</summary>
    public static (string Path, long Bytes) Pack(string name, BundlePacker packer)
    {
        var baseName = Path.GetFileNameWithoutExtension(name);
        var page = Page();
        page.Name = baseName + "_page";
        var material = new Material { Name = baseName + "_page" };
        material.SetTexture(SkeletonAnimation.PageTexture, page);
        var atlas = new SkeletonAtlas { Name = baseName + "_atlas" };
        atlas.Materials.Add(material);
        var data = new SkeletonData(baseName, Encoding.UTF8.GetBytes(Json));
        data.Atlases.Add(atlas);
        var writer = new AssetArchiveWriter();
        writer.AddObjects([page, material, atlas, data]);
        return packer.Write(BundlePlan.NameOf(name), writer);
    }

    /// <summary>The page: a teal torso (0,0 16x24), a round sand head (16,0 16x16) and an orange limb (32,0 20x8), with soft edges.</summary>
    private static Texture Page()
    {
        var page = new Texture(64, 32, new byte[64 * 32 * 4]);
        Fill(page, 0, 0, 16, 24, new Color(0.16f, 0.55f, 0.6f), round: false);
        Fill(page, 16, 0, 16, 16, new Color(0.96f, 0.82f, 0.6f), round: true);
        Fill(page, 32, 0, 20, 8, new Color(0.95f, 0.55f, 0.2f), round: false);
        return page;
    }

    private static void Fill(Texture page, int x0, int y0, int w, int h, Color color, bool round)
    {
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float dx = (x + 0.5f - w / 2f) / (w / 2f), dy = (y + 0.5f - h / 2f) / (h / 2f);
                var inside = round ? dx * dx + dy * dy <= 1 : Math.Abs(dx) <= 0.95f && Math.Abs(dy) <= 0.95f || Math.Abs(dx) <= 0.8f || Math.Abs(dy) <= 0.8f;
                if (inside) page.SetPixel(x0 + x, y0 + y, color);
            }
    }
}
