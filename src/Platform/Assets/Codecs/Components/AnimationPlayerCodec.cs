using Tamber.Platform.Animation;

namespace Tamber.Platform.Assets.Codecs.Components;

/// <summary>Stores the graph; a loaded player starts in the graph's first state.</summary>
public sealed class AnimationPlayerCodec : ComponentCodec<AnimationPlayer>
{
    public override string Kind => "AnimationPlayer";

    protected override void WriteFields(BinaryWriter writer, AnimationPlayer value, AssetRefs refs) => refs.Write(writer, value.Graph);

    protected override void ReadFields(BinaryReader reader, AnimationPlayer component, AssetRefs refs) =>
        refs.Read<AnimationGraph>(reader, g => component.Graph = g);
}
