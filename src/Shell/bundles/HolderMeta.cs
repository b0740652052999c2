
namespace Tamber.Shell.Bundles;

/// <summary>One revert record: its kind, the child-index path to the component, positional parameters and materials to re-shade.</summary>
public sealed class HolderMeta
{
    public AssetRevertType type;

    /// <summary>Child indices from the main object down; empty is the main object, null means "use the name path in paramList[1]".</summary>
    public int[]? childPath;

    public List<string> paramList = [];

    public List<MaterialHolder> matList = [];
}
