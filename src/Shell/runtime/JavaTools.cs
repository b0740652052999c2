using Tamber.Platform.Bridge;
using Tamber.Platform.Core;

namespace Tamber.Shell.Runtime;

/// <summary>The Java side's tools class: the device probes and the scripts' platform calls both ask it.</summary>
public static class JavaTools
{
    public const string ClassName = "refClass.InteractiveTools";

    /// <summary>The class in the current World's Java side; null when it has none.</summary>
    public static JavaClass? Find() => World.Current.Java.FindClass(ClassName);

    /// <summary>The method's text; null without a class handle, "" when the Java side fails (logged).</summary>
    public static string? Call(JavaClass? tools, string method, string? args)
    {
        Debugger.Log("funName:" + method + "args:" + args);
        if (tools == null) return null;
        try
        {
            return args == null ? tools.Call<string>(method) : tools.Call<string>(method, args);
        }
        catch (JavaException e)
        {
            Debugger.LogError(e.Message);
            return "";
        }
    }
}
