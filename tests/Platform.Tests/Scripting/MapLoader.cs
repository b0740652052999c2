/*
 * Serves script sources to a ScriptEnvironment from memory, noting each requested path before the
 * lookup.
 */
using Tamber.Platform.Scripting;

namespace Tamber.Platform.Tests.Scripting;

/// <summary>Modules from a dictionary, recording what the environment asked for.</summary>
internal sealed class MapLoader(Dictionary<string, string> modules) : IModuleLoader
{
    public List<string> Asked { get; } = [];

    /// <summary>
    /// True for every path, so a missing module shows only as null from ReadFile.
    /// </summary>
    public bool FileExists(string filepath) => true;

    public string? ReadFile(string filepath, out string debugpath)
    {
        Asked.Add(filepath);
        debugpath = "/debug/" + filepath;
        return modules.GetValueOrDefault(filepath);
    }
}
