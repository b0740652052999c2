using Tamber.Formats.Names;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>The client's side of the safe-name rule (<see cref="SafeResourceName"/>): a refused name is logged with the reason.</summary>
public static class ResourceNames
{
    /// <summary>True when safe; otherwise logs the refusal with the name and answers false.</summary>
    public static bool Check(string? name)
    {
        var problem = SafeResourceName.Problem(name);
        if (problem == null) return true;
        Debugger.LogError("资源名不安全，已拒绝：" + SafeResourceName.Printable(name) + " (" + problem + ")");
        return false;
    }
}
