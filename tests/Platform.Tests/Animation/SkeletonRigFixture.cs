using System.Text;
using Tamber.Platform.Animation;
using Tamber.Platform.Assets;
using Tamber.Platform.Core;

namespace Tamber.Platform.Tests.Animation;

/// <summary>
/// A two-bone arm: the root at the origin, the arm 10 up from it, showing a 20x4 bar (pivot at its left middle) from
/// an 8x8 page. "raise" turns the arm 90 degrees over a second, tints it and swaps its picture at 0.5 s, with an
/// event at 0.25 s; "slide" moves the root 100 to the right over a second.
/// </summary>
internal static class SkeletonRigFixture
{
    public const string Json = """
        {
          "format": "tamber-skeleton", "version": 1,
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "y": 10 } ],
          "attachments": {
            "bar": { "page": 0, "region": [0, 0, 4, 4], "width": 20, "height": 4, "pivot": [0, 0.5] },
            "fist": { "page": 0, "region": [4, 4, 4, 4], "width": 20, "height": 4, "pivot": [0, 0.5] }
          },
          "slots": [ { "name": "arm", "bone": "arm", "attachment": "bar", "color": "#ffffff" }, { "name": "shadow", "bone": "root" } ],
          "animations": {
            "raise": {
              "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": 90 } ] } },
              "slots": { "arm": { "color": [ { "time": 0, "color": "#ffffffff" }, { "time": 1, "color": "#00000000" } ],
                                  "attachment": [ { "time": 0, "name": "bar" }, { "time": 0.5, "name": "fist" } ] } },
              "drawOrder": [ { "time": 0.5, "order": ["shadow", "arm"] } ],
              "events": [ { "time": 0.25, "name": "lift" } ]
            },
            "slide": { "bones": { "root": { "translate": [ { "time": 0, "x": 0 }, { "time": 1, "x": 100 } ] } } }
          }
        }
        """;

    public static SkeletonData Data(Texture page)
    {
        var material = new Material { Name = "page" };
        material.SetTexture(SkeletonAnimation.PageTexture, page);
        var atlas = new SkeletonAtlas { Name = "arm_atlas" };
        atlas.Materials.Add(material);
        var data = new SkeletonData("arm", Encoding.UTF8.GetBytes(Json));
        data.Atlases.Add(atlas);
        return data;
    }

    /// <summary>An 8x8 page: its top-left 4x4 red, its bottom-right 4x4 blue, the rest clear.</summary>
    public static Texture Page()
    {
        var page = new Texture(8, 8, new byte[8 * 8 * 4]);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
            {
                page.SetPixel(x, y, Color.Red);
                page.SetPixel(x + 4, y + 4, new Color(0, 0, 1));
            }
        return page;
    }
}
