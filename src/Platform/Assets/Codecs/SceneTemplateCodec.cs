/*
 * Writes and reads a scene template by recursing through its nodes. Each component is handed to
 * the codec StoredKinds finds for it, by exact type when writing and by stored kind name when
 * reading, and its body is framed by a length so Read can check that the codec consumed it all.
 * The template's own name is stored apart from the root node's name, and all components share the
 * template's AssetRefs.
 */
namespace Tamber.Platform.Assets.Codecs;

/// <summary>
/// The node tree depth first: name, active flag, position, scale, components (kind name and a
/// length-prefixed body each), children.
/// </summary>
public sealed class SceneTemplateCodec : KindCodec<SceneTemplate>
{
    private const int MaxDepth = 512;

    public override string Kind => "SceneTemplate";

    public override void Write(BinaryWriter writer, SceneTemplate value, AssetRefs refs)
    {
        writer.Write(value.Name);
        WriteNode(writer, value.Root, refs);
    }

    public override SceneTemplate Read(BinaryReader reader, AssetRefs refs)
    {
        var name = reader.ReadString();
        return new SceneTemplate(ReadNode(reader, refs, name, 0)) { Name = name };
    }

    private static void WriteNode(BinaryWriter writer, TemplateNode node, AssetRefs refs)
    {
        writer.Write(node.Name);
        writer.Write(node.Active);
        writer.Write(node.LocalPosition);
        writer.Write(node.LocalScale);
        writer.Write(node.Components.Count);
        foreach (var component in node.Components)
        {
            // The lookup uses the runtime type exactly, so a component derived from a stored type
            // needs a codec of its own.
            var codec = StoredKinds.ForType(component.GetType())
                ?? throw new InvalidOperationException($"No stored kind for {component.GetType().Name} on '{node.Name}'.");
            writer.Write(codec.Kind);
            // The body is buffered because its length has to be written before its bytes.
            using var body = new MemoryStream();
            using (var bodyWriter = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
                codec.Write(bodyWriter, component, refs);
            writer.WriteBlock(body.ToArray());
        }
        writer.Write(node.ChildCount);
        foreach (var child in node.Children) WriteNode(writer, child, refs);
    }

    private static TemplateNode ReadNode(BinaryReader reader, AssetRefs refs, string template, int depth)
    {
        // The root is at depth 0, so a node at depth 512 is still read and one at 513 is refused.
        // This bounds the recursion, since a stack overflow could not be caught.
        if (depth > MaxDepth) throw new InvalidDataException($"Scene template '{template}' nests deeper than {MaxDepth} levels.");
        // The name is read first and the initialisers then run top to bottom, so reordering them
        // would give properties each other's bytes.
        var node = new TemplateNode(reader.ReadString())
        {
            Active = reader.ReadBoolean(),
            LocalPosition = reader.ReadVector3(),
            LocalScale = reader.ReadVector3(),
        };
        // A component takes at least five bytes: one for the length of its kind name and four for
        // the length of its body.
        var components = reader.ReadCount(5);
        for (var i = 0; i < components; i++)
        {
            var kind = reader.ReadString();
            var codec = StoredKinds.ForKind(kind)
                ?? throw new InvalidDataException($"Scene template '{template}' holds a component of unknown kind '{kind}' on '{node.Name}'.");
            // Checked before reading: a template stored as a component would nest templates without end.
            if (!typeof(Scenes.Component).IsAssignableFrom(codec.Type))
                throw new InvalidDataException($"Scene template '{template}': kind '{kind}' on '{node.Name}' is not a component.");
            // The outer reader already stands after the block once this returns, so the component
            // codec reads only through the body reader.
            using var body = reader.OpenBlock();
            var component = (Scenes.Component)codec.Read(body, refs);
            // Leftover bytes mean the codec and the stored body disagree on the layout, so the
            // load fails rather than dropping data.
            if (body.Unread() != 0)
                throw new InvalidDataException($"Scene template '{template}': the '{kind}' component on '{node.Name}' has {body.Unread()} unread bytes.");
            node.AddComponent(component);
        }
        var children = reader.ReadCount(23);
        for (var i = 0; i < children; i++) node.AddChild(ReadNode(reader, refs, template, depth + 1));
        return node;
    }
}
