using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Scripting;
using Tamber.Platform.Storage;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script;

/// <summary>
/// The module loader of the script environment: the engine's own modules from the built-in resources,
/// the game's modules by file name from the resource manager, where the packed scripts are registered.
/// </summary>
public sealed class JavaScriptLoader(string debugRoot) : IModuleLoader
{
    /// <summary>Modules under this prefix are the script engine's own, shipped as built-in resources.</summary>
    public const string EngineModulePrefix = "tamber/";

    public string debugRoot { get; } = debugRoot;

    public static string PathToUse(string filepath) =>
        filepath.EndsWith(".cjs", StringComparison.Ordinal) || filepath.EndsWith(".mjs", StringComparison.Ordinal) ? filepath[..^4] : filepath;

    /// <summary>Every path exists here: a missing module shows as a null text from <see cref="ReadFile"/>.</summary>
    public bool FileExists(string filepath) => true;

    public string? ReadFile(string filepath, out string debugpath)
    {
        debugpath = Path.Combine(debugRoot, filepath);
        if (filepath.StartsWith(EngineModulePrefix, StringComparison.Ordinal)) return World.Current.Resources.LoadText(PathToUse(filepath));
        return ResManager.Instance.GetRes(filepath) switch
        {
            TextData text => text.Text,
            string source => source,
            _ => null,
        };
    }

    public void Close() { }
}
