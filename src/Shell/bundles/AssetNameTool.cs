using System.Text;
using Tamber.Platform.Core;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>
/// The one rule that turns a resource path or URL into the short name that keys every resource table:
/// the file name without directory and last extension, spaces removed, lower case. Memoised both ways;
/// normalising a normalised name always gives it back.
/// </summary>
public sealed class AssetNameTool
{
    private sealed class ProcessState
    {
        public readonly Dictionary<string, string> Names = new(StringComparer.Ordinal);
        public readonly StringBuilder Builder = new(128);
    }

    public static string GetAssetName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var state = World.Current.Singleton<ProcessState>();
        if (state.Names.TryGetValue(name, out var known)) return known;

        var start = name.LastIndexOf('/') + 1;
        var dot = name.LastIndexOf('.');
        var end = dot >= start ? dot : name.Length;
        var sb = state.Builder.Clear();
        for (var i = start; i < end; i++)
        {
            var c = name[i];
            if (c != ' ') sb.Append(char.ToLowerInvariant(c));
        }
        var result = sb.ToString();
        state.Names[name] = result;
        // Names are normalised again wherever they are passed on, so a name must stand for itself, even
        // when the same text was first asked for as a path ("hero.skel" as the file of hero).
        if (state.Names.TryGetValue(result, out var earlier) && earlier != result)
            Debugger.LogWarning("资源名冲突：" + result + "（原为 " + earlier + "）");
        state.Names[result] = result;
        return result;
    }
}
