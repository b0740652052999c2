/*
 * Exposes a ModelData to scripts for its name, size and disposal. It registers no constructor, so
 * a script has to get the model from elsewhere, such as an archive.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the 3D model asset.</summary>
internal static class Tamber_Engine_Model_Wrap
{
    public const string Name = "Tamber.Engine.Model";

    public static ClassBinding Binding { get; } = new(Name, typeof(ModelData), Build);

    public static readonly ArgKind Kind = ArgKind.Host<ModelData>(Name);

    private static ModelData Live(object? self) => ScriptValues.LiveAsset<ModelData>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A 3D model from an archive, kept as its glTF 2.0 binary (.glb) file; show it with a Tamber.Ui.UiModelLoader.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Name));
        c.Property("byteSize", ArgKind.Num, (env, self, in r) => r.Set(Live(self).ByteSize));
        // Avoids Live, which would throw for a destroyed model and so hide the answer.
        c.Property("isDestroyed", ArgKind.Bool, (env, self, in r) => r.Set(ScriptValues.Of<ModelData>(self).IsDestroyed));
        // Live makes a second destroy throw, so a script should test isDestroyed when unsure.
        c.ValidatedMethod("destroy", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Destroy());
    }
}
