using Tamber.Platform.Core;
using Tamber.Platform.Ui;
using Tamber.Content.UiPackages.Description;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Platform.Tests.Ui;

/// <summary>Malformed descriptions must end in an error line and an empty result, never in a crash or a hang.</summary>
public class UiDescriptionFuzzTests
{
    private static readonly byte[] s_valid = LoadingWindowPack.Bytes();

    public static TheoryData<string> Cases() => ["random", "truncated", "mutated"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedDescriptionsFailCleanly(string kind)
    {
        using var world = new World();
        var errors = 0;
        world.Log.Receiver = (_, _, _) => errors++;
        var toolkit = world.Singleton<UiToolkit>();
        var atlas = LoadingWindowPack.BlankAtlas();
        UiResourceHook hook = (string _, string _, Type _, out UiRelease release) =>
        {
            release = UiRelease.Owner;
            return atlas;
        };
        toolkit.Screen.SetDesignResolution(720, 1280, UiScreenMatch.Width);

        var rejected = 0;
        foreach (var bytes in Inputs(kind))
        {
            var before = errors;
            var pack = toolkit.AddPackage(bytes, "fuzz", hook);
            if (pack == null)
            {
                Assert.True(errors > before, "a rejected description leaves an error line");
                rejected++;
                continue;
            }
            foreach (var item in pack.Items)
            {
                before = errors;
                var obj = toolkit.CreateObject(item);
                if (obj == null)
                {
                    Assert.True(errors > before, $"item '{item.Name}' failed without an error line");
                    continue;
                }
                toolkit.Screen.AddChild(obj);
                world.Step();
                obj.Dispose();
                WalkOrFormatError(toolkit, item);
            }
            toolkit.RemovePackage(pack.Name);
        }
        Assert.True(rejected > 0);
    }

    [Fact]
    public void ComponentThatContainsItselfIsRejected()
    {
        using var world = new World();
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        var toolkit = world.Singleton<UiToolkit>();
        var loop = new UiPackDefinition
        {
            Id = "p", Name = "loop",
            Items =
            [
                new UiItemDefinition
                {
                    Type = UiItemType.Component, Id = "a", Name = "a",
                    Component = new UiComponentDefinition
                    {
                        Children =
                        [
                            new UiChildDefinition { Kind = UiObjectKind.Component, Name = "self", ItemId = "a" },
                            new UiChildDefinition { Kind = UiObjectKind.Loader, Name = "again", Url = "ui://loop/a" },
                        ],
                    },
                },
            ],
        };
        var pack = toolkit.AddPackage(UiPackWriter.Write(loop), "loop", null)!;

        Assert.Null(toolkit.CreateObject(pack.GetItemById("a")!));
        Assert.Contains(errors, e => e.Contains("nest deeper"));
    }

    private static void WalkOrFormatError(UiToolkit toolkit, UiPackItem item)
    {
        try
        {
            new ItemResourceWalk(toolkit).Item(item);
        }
        catch (InvalidDataException)
        {
            // The reader's one way to fail: a read outside the data.
        }
    }

    private static IEnumerable<byte[]> Inputs(string kind)
    {
        var random = new Random(kind.Length * 7919);
        switch (kind)
        {
            case "random":
                for (var i = 0; i < 300; i++)
                {
                    var b = new byte[random.Next(0, 600)];
                    random.NextBytes(b);
                    if (i % 2 == 0 && b.Length >= 6) "TUIP\u0001\0"u8.CopyTo(b);
                    yield return b;
                }
                break;
            case "truncated":
                for (var n = 0; n < s_valid.Length; n += 1 + n / 64) yield return s_valid[..n];
                break;
            case "mutated":
                for (var i = 0; i < 400; i++)
                {
                    var b = (byte[])s_valid.Clone();
                    for (var k = random.Next(1, 4); k > 0; k--) b[random.Next(6, b.Length)] = (byte)random.Next(256);
                    yield return b;
                }
                break;
        }
    }
}
