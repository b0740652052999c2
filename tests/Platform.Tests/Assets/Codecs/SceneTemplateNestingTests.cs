using System.Numerics;
using Tamber.Platform.Archives;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Tests.Archives;
using Tamber.TestSupport;

namespace Tamber.Platform.Tests.Assets.Codecs;

/// <summary>Deeply nested stored templates fail with one clear error, on either load path, and cost no more than their bytes.</summary>
public sealed class SceneTemplateNestingTests : IDisposable
{
    private const long AllocationBound = 4 << 20;

    private readonly World _world = new();
    private readonly List<string> _errors = [];

    public SceneTemplateNestingTests() => _world.Log.Receiver = (text, _, _) => _errors.Add(text);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, byte[], string> Shapes() => new()
    {
        // Each level's only component is the next template: never a component, refused before its bytes are read.
        { "templates inside components", TemplatesInsideComponents(2000), "is not a component" },
        { "children deeper than the limit", DeepChildren(5000), "nests deeper" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void DeepShapesFailAtOnceWithinTheAllocationBound(string shape, byte[] entry, string expected)
    {
        var codec = AssetCodecs.Find("SceneTemplate")!;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => codec.Decode(entry, shape));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(expected, e.Message);
        Assert.InRange(allocated, 0, AllocationBound);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheAsynchronousPathEndsWithAnErrorLine(string shape, byte[] entry, string expected)
    {
        using var archive = AssetArchive.OpenMemory(ArchiveBytes.Archive(("deep", "SceneTemplate", entry)), shape)!;

        var operation = archive.LoadAllAsync();
        Wait.Frames(_world, () => operation.IsDone, "the nested template to fail");
        // Lines logged on the decoding thread reach the receiver at the next frame.
        _world.Step();

        Assert.Empty(operation.Assets);
        Assert.Contains(_errors, e => e.Contains(expected, StringComparison.Ordinal) && e.Contains(shape, StringComparison.Ordinal));
    }

    /// <summary>A template whose root holds one component of kind "SceneTemplate" holding the next level, <paramref name="levels"/> deep.</summary>
    private static byte[] TemplatesInsideComponents(int levels)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        var innermost = Measure(w2 => { Node(w2); w2.Write(0); w2.Write(0); });
        var prefix = Measure(w2 => { Node(w2); w2.Write(1); w2.Write("SceneTemplate"); });
        // Outermost first: each level's block length covers every level inside it.
        for (var level = 0; level < levels; level++)
        {
            Node(w);
            w.Write(1);
            w.Write("SceneTemplate");
            w.Write(innermost + (levels - level - 1) * (prefix + 8));
        }
        Node(w);
        w.Write(0);
        w.Write(0);
        for (var level = 0; level < levels; level++) w.Write(0);
        return buffer.ToArray();
    }

    /// <summary>One template of <paramref name="levels"/> nested children, one per level.</summary>
    private static byte[] DeepChildren(int levels)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write("t");
        for (var level = 0; level < levels; level++)
        {
            NodeHead(w);
            w.Write(0);
            w.Write(1);
        }
        NodeHead(w);
        w.Write(0);
        w.Write(0);
        return buffer.ToArray();
    }

    /// <summary>A template's name and the head of its root node, up to the component count.</summary>
    private static void Node(BinaryWriter w)
    {
        w.Write("t");
        NodeHead(w);
    }

    private static void NodeHead(BinaryWriter w)
    {
        w.Write("n");
        w.Write(true);
        w.Write(Vector3.Zero);
        w.Write(Vector3.One);
    }

    private static int Measure(Action<BinaryWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true)) write(w);
        return (int)buffer.Length;
    }
}
