/*
 * Writes an AssetHolder to an archive, reads it back and compares the fields, and separately
 * checks that StoredKinds has a reader for it under its stored type name. The round trip takes the
 * holder and one texture together, because a texture reference inside a material property resolves
 * to an object stored in the same archive.
 */
using System.Numerics;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Shell.Bundles;
using Tamber.TestSupport;

namespace Tamber.Shell.Tests.Bundles;

public sealed class AssetHolderTests
{
    [Fact]
    public void RevertRecordsAreStoredUnderTheirTypeNameOnceTheShellIsLoaded()
    {
        // Registration happens when the shell module initialises, and naming a type does not force
        // that, so the module constructor is run before the lookup.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(AssetHolder).Module.ModuleHandle);
        Assert.IsType<AssetHolder>(StoredKinds.ForKind("Tamber.AssetHolder")!.Read(Empty(), new AssetRefs()));
    }

    [Fact]
    public void EveryFieldOfTheRevertRecordsRoundTrips()
    {
        var texture = new Texture(1, 1, [1, 2, 3, 4]) { Name = "noise" };
        // The three entries cover a filled, a null and an empty childPath. Each property sets only
        // the value that goes with its proType, for example 1 with valueColor and 2 with
        // valueFloat.
        var holder = new AssetHolder
        {
            Name = "hero_holder",
            holdList =
            {
                new HolderMeta { type = AssetRevertType.UIImageSprite, childPath = [0, 3], paramList = { "icons", "", "sword" } },
                new HolderMeta { type = AssetRevertType.MeshOnFilter, childPath = null, paramList = { "rock", "body/mesh" } },
                new HolderMeta
                {
                    type = AssetRevertType.ShaderProperty,
                    childPath = [],
                    matList =
                    {
                        new MaterialHolder
                        {
                            matIdx = 1, name = "skin", shaderName = "Game/Skin",
                            properties =
                            {
                                new MatPropertyInfo { property = "color", proType = 1, valueColor = new Color(1, 0.5f, 0, 1) },
                                new MatPropertyInfo { property = "wind", proType = 4, valueVec4 = new Vector4(1, 2, 3, 4) },
                                new MatPropertyInfo { property = "mainTexture", proType = 6, valueVec2 = new Vector2(2, 2) },
                                new MatPropertyInfo { property = "gloss", proType = 2, valueFloat = 0.75f },
                                new MatPropertyInfo { property = "noise", proType = 5, texture = texture },
                                new MatPropertyInfo { property = "stripped", proType = 5, texture = new Texture(1, 1, new byte[4]) },
                            },
                        },
                    },
                },
            },
        };

        using var world = new Platform.Core.World();
        // Results come back in argument order, the holder at 0 and the texture at 1.
        var back = TestArchives.RoundTrip(holder, texture);

        var h = Assert.IsType<AssetHolder>(back[0]);
        Assert.Equal("hero_holder", h.Name);
        Assert.Equal([AssetRevertType.UIImageSprite, AssetRevertType.MeshOnFilter, AssetRevertType.ShaderProperty], h.holdList.Select(m => m.type));
        Assert.Equal([0, 3], h.holdList[0].childPath!);
        Assert.Equal(["icons", "", "sword"], h.holdList[0].paramList);
        // A null path and an empty one must stay distinct after reading.
        Assert.Null(h.holdList[1].childPath);
        Assert.Empty(h.holdList[2].childPath!);
        var mat = Assert.Single(h.holdList[2].matList);
        Assert.Equal((1, "skin", "Game/Skin"), (mat.matIdx, mat.name, mat.shaderName));
        var p = mat.properties;
        Assert.Equal(["color", "wind", "mainTexture", "gloss", "noise", "stripped"], p.Select(x => x.property));
        Assert.Equal(new Color(1, 0.5f, 0, 1), p[0].valueColor);
        Assert.Equal(new Vector4(1, 2, 3, 4), p[1].valueVec4);
        Assert.Equal(new Vector2(2, 2), p[2].valueVec2);
        Assert.Equal(0.75f, p[3].valueFloat);
        // The noise reference resolves to the very texture object read from the archive. The
        // stripped texture was not passed to RoundTrip, so its reference reads as null.
        Assert.Same(back[1], p[4].texture);
        Assert.Null(p[5].texture);
    }

    /// <summary>
    /// Builds a minimal record of six bytes: a length byte and one letter for the string, then a
    /// four-byte zero.
    /// </summary>
    private static BinaryReader Empty()
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable. The position
        // must then go back to 0, or the reader would start at the end.
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write("h");
            w.Write(0);
        }
        buffer.Position = 0;
        return new BinaryReader(buffer);
    }
}
