using System.Globalization;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Storage;

namespace Tamber.Player.JavaSide;

/// <summary>
/// The desktop's stand-in for the Java tool class the shell calls: device figures from this machine,
/// channel and SDK identification from the player's options.
/// </summary>
public static class InteractiveTools
{
    public const string ClassName = "refClass.InteractiveTools";

    public static void Register(World world, string channelId, string sdkType)
    {
        var folders = world.Folders;
        world.Java.DefineClass(ClassName)
            .DefineMethod("setGameLoadingFinish", _ => "")
            .DefineMethod("initChannelId", _ => channelId)
            .DefineMethod("initSdkType", _ => sdkType)
            .DefineMethod("getFreeMemory", _ => Text(MachineMemory.FreeBytes()))
            .DefineMethod("getTotalMemory", _ => Text(MachineMemory.TotalBytes()))
            .DefineMethod("getFreeDisk", _ => Text(folders.FreeDiskBytes / 1024))
            .DefineMethod("getTotalDisk", _ => Text(folders.TotalDiskBytes / 1024));
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
