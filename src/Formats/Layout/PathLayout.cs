namespace Tamber.Formats.Layout;

/// <summary>
/// The file names and suffixes the publisher writes and the client looks for: bundles, the packed script and
/// configuration sets and their chips, and the package's built-in configuration and bundle list.
/// </summary>
public static class PathLayout
{
    /// <summary>What a resource name without a dot stands for: a bundle of that name with this suffix.</summary>
    public const string BundleSuffix = ".ab";

    /// <summary>Suffix of a script chip: one changed module, named by its entry key.</summary>
    public const string ScriptChipSuffix = ".jb";

    /// <summary>Suffix of a configuration chip: one changed configuration file, named by its entry key.</summary>
    public const string ConfigChipSuffix = ".cb";

    public const string PackedScriptsName = "bundlejs" + ScriptChipSuffix;
    public const string PackedConfigName = "bundleconfig" + ConfigChipSuffix;

    /// <summary>Where the package keeps its built-in bundles.</summary>
    public const string BuiltInBundleFolder = "assets/ab";

    /// <summary>The package's local configuration, a built-in resource.</summary>
    public const string LocalConfigName = "LocalConfig.json";

    /// <summary>The package's list of built-in bundles with their MD5s, a built-in resource.</summary>
    public const string BuiltInListName = "buildInResList.json";
}
