/*
 * Feeds damaged package descriptions to the toolkit and checks that whatever it rejects leaves an
 * error line. Cases names the kinds of damage, and Inputs turns a kind into byte arrays made from
 * random bytes, from the valid pack in s_valid or from generated component chains. For each array
 * the test adds the package, reads its records under an allocation limit, then creates, draws and
 * disposes its items and removes the package before the next array. A separate test covers a
 * component that contains itself.
 */
using System.Buffers.Binary;
using Tamber.Content.UiPackages.Description;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Format;
using Tamber.Platform.Ui.Packages;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Platform.Tests.Ui;

/// <summary>Malformed descriptions must end in an error line and an empty result, never in a crash or a hang.</summary>
public class UiDescriptionFuzzTests
{
    /// <summary>
    /// Shared by several kinds of input, so they clone or slice it before changing a byte; a write
    /// into it would alter the cases that follow.
    /// </summary>
    private static readonly byte[] s_valid = LoadingWindowPack.Bytes();

    /// <summary>What reading a description of a few KB may allocate at most.</summary>
    private const long AllocationBound = 4 << 20;

    /// <summary>
    /// These names must match the cases of the switch in Inputs. A name without a case yields no
    /// input, and the test then fails on its final check.
    /// </summary>
    public static TheoryData<string> Cases() => ["random", "truncated", "mutated", "claims", "nesting"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedDescriptionsFailCleanly(string kind)
    {
        using var world = new World();
        var errors = 0;
        world.Log.Receiver = (_, _, _) => errors++;
        var toolkit = world.Singleton<UiToolkit>();
        var atlas = LoadingWindowPack.BlankAtlas();
        // Answers each request with the same atlas, whatever type is asked for. Owner keeps the
        // toolkit from destroying it when a package is removed, so later inputs can use it again.
        UiResourceHook hook = (string _, string _, Type _, out UiRelease release) =>
        {
            release = UiRelease.Owner;
            return atlas;
        };
        toolkit.Screen.SetDesignResolution(720, 1280, DesignMatch.Width);

        var rejected = 0;
        foreach (var bytes in Inputs(kind))
        {
            var before = errors;
            // Counted for this thread only, so tests running in parallel do not add to it. The
            // figure covers adding the package and reading its records; objects are created and
            // drawn after the check.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var pack = toolkit.AddPackage(bytes, "fuzz", hook);
            if (pack != null) ReadEveryRecordOrFormatError(pack);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Assert.True(allocated <= AllocationBound, $"reading a description of {bytes.Length} bytes allocated {allocated} bytes");
            if (pack == null)
            {
                Assert.True(errors > before, "a rejected description leaves an error line");
                rejected++;
                continue;
            }
            foreach (var item in pack.Items)
            {
                // Taken afresh because the package or an earlier item may have logged already;
                // only a line from this item counts.
                before = errors;
                var obj = toolkit.CreateObject(item);
                if (obj == null)
                {
                    Assert.True(errors > before, $"item '{item.Name}' failed without an error line");
                    rejected++;
                    continue;
                }
                // Drawing can trip over data that creation let through, so the object also goes
                // through a frame. Dispose then takes it off the screen before the next item.
                toolkit.Screen.AddChild(obj);
                world.Step();
                obj.Dispose();
            }
            // Uses the pack's own name, which damaged bytes may have changed, and frees it for the
            // next input.
            toolkit.RemovePackage(pack.Name);
        }
        // Without this, a kind whose inputs were all accepted would pass and never test a
        // rejection.
        Assert.True(rejected > 0);
    }

    [Fact]
    public void ComponentThatContainsItselfIsRejected()
    {
        using var world = new World();
        var errors = new List<string>();
        world.Log.Receiver = (text, _, _) => errors.Add(text);
        var toolkit = world.Singleton<UiToolkit>();
        // Item "a" reaches itself in two ways: by item id through a component child, and by
        // address through a loader. The address resolves only while the package is named "loop".
        var loop = new UiPackDefinition
        {
            Id = "p",
            Name = "loop",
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
        // The package itself loads. The endless nesting comes to light when an object is made from
        // it, and must end in null and an error line, not in a stack overflow.
        var pack = toolkit.AddPackage(UiPackWriter.Write(loop), "loop", null)!;

        Assert.Null(toolkit.CreateObject(pack.GetItemById("a")!));
        Assert.Contains(errors, e => e.Contains("nest deeper"));
    }

    /// <summary>Every record of every item through the shared readers, the way the builder and the shell's walk read them.</summary>
    private static void ReadEveryRecordOrFormatError(UiPack pack)
    {
        foreach (var item in pack.Items)
        {
            // The try sits inside the loop, so a broken item ends only its own reading. An
            // exception of another type escapes and fails the test.
            try
            {
                // Count() runs the sequence to its end, so the records are decoded although their
                // values are dropped.
                _ = UiItemRecords.Frames(item.OpenData()).Count();
                _ = UiItemRecords.Glyphs(item.OpenData()).Count();
                foreach (var child in UiChildRecord.ReadAll(item.OpenData()))
                {
                    child.ReadContent();
                    child.ReadButton();
                    child.ReadProgressBar();
                    child.ReadList();
                    child.ReadGears();
                }
            }
            catch (InvalidDataException)
            {
                // The reader's one way to fail: data that breaks the format.
            }
        }
    }

    private static IEnumerable<byte[]> Inputs(string kind)
    {
        // The seed depends only on the length of the kind's name, so a failing input comes back on
        // the next run. A string's hash code would differ between processes.
        var random = new Random(kind.Length * 7919);
        switch (kind)
        {
            case "random":
                for (var i = 0; i < 300; i++)
                {
                    var b = new byte[random.Next(0, 600)];
                    random.NextBytes(b);
                    // Every second buffer gets the six header bytes, so that reading goes on into
                    // the random content. Buffers under six bytes are left alone because CopyTo
                    // throws when the target is too short.
                    if (i % 2 == 0 && b.Length >= 6) "TUIP\u0001\0"u8.CopyTo(b);
                    yield return b;
                }
                break;
            case "truncated":
                // The step grows with the length: 1 below 64, 2 from 64, 3 from 128. Cuts are thus
                // densest near the start, and the uncut pack is never yielded.
                for (var n = 0; n < s_valid.Length; n += 1 + n / 64) yield return s_valid[..n];
                break;
            case "mutated":
                for (var i = 0; i < 400; i++)
                {
                    var b = (byte[])s_valid.Clone();
                    // Writes one to three bytes from offset 6 on, so the header stays intact.
                    for (var k = random.Next(1, 4); k > 0; k--) b[random.Next(6, b.Length)] = (byte)random.Next(256);
                    yield return b;
                }
                break;
            case "claims":
                // Every few bytes a 16- or 32-bit field claiming far more than the data holds, or a negative length.
                for (var at = 6; at + 4 <= s_valid.Length; at += 5)
                {
                    var b = (byte[])s_valid.Clone();
                    var value = (at % 4) switch { 0 => 0xFFFF, 1 => 0xFFFE, 2 => 0x7FFFFFFF, _ => -1 };
                    if (value is 0xFFFF or 0xFFFE) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), (ushort)value);
                    else BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
                    yield return b;
                }
                break;
            case "nesting":
                yield return Chain(levels: 40, copies: 1);
                // Small files can unfold into huge trees: this one would have 2^19 = 524,288
                // objects on its last level, and the next one 12^7 = 35,831,808.
                yield return Chain(levels: 20, copies: 2);
                yield return Chain(levels: 8, copies: 12);
                break;
        }
    }

    /// <summary>Components c0 … c(n-1), each showing the next <paramref name="copies"/> times: deep, or shared at every level.</summary>
    private static byte[] Chain(int levels, int copies)
    {
        var items = new List<UiItemDefinition>();
        for (var i = 0; i < levels; i++)
        {
            // The last component gets no children, since no item follows it. The query is lazy and
            // captures i, which a for loop shares between rounds; the spread below runs it before
            // i moves on.
            var children = Enumerable.Range(0, i + 1 < levels ? copies : 0)
                .Select(k => new UiChildDefinition { Kind = UiObjectKind.Component, Name = "n" + k, ItemId = "c" + (i + 1) });
            items.Add(new UiItemDefinition
            {
                Type = UiItemType.Component,
                Id = "c" + i,
                Name = "c" + i,
                Width = 10,
                Height = 10,
                Component = new UiComponentDefinition { Children = [.. children] },
            });
        }
        return UiPackWriter.Write(new UiPackDefinition { Id = "chain", Name = "chain", Items = items });
    }
}
