/*
 * Stores an animation graph as its name and then its states in order, which must be kept because
 * the first is the default.
 */
namespace Tamber.Platform.Assets.Codecs;

public sealed class AnimationGraphCodec : KindCodec<AnimationGraph>
{
    public override string Kind => "AnimationGraph";

    public override void Write(BinaryWriter writer, AnimationGraph value, AssetRefs refs)
    {
        writer.Write(value.Name);
        writer.WriteStrings(value.States);
    }

    public override AnimationGraph Read(BinaryReader reader, AssetRefs refs)
    {
        var name = reader.ReadString();
        try
        {
            return new AnimationGraph(name, reader.ReadStrings());
        }
        catch (ArgumentException e)
        {
            // The constructor rejects duplicate state names; coming from stored data, that is
            // reported as bad data.
            throw new InvalidDataException(e.Message, e);
        }
    }
}
