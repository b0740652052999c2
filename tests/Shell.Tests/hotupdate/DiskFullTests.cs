/*
 * Runs a forced update on a 768 KB file system with files too large for it, and checks that it
 * ends in the write box with the earlier record unchanged. The old file and its record are written
 * first, while there is room.
 */
using System.Text;
using Tamber.Platform.Core;
using Tamber.Shell.Boot;

namespace Tamber.Shell.Tests.HotUpdate;

public sealed class DiskFullTests
{
    [SmallFileSystemFact]
    public void AForcedUpdateOnAFullDiskEndsInTheWriteBoxAndTheFilesThatWereGoodStayIntact()
    {
        using var disk = new SmallFileSystem(kilobytes: 768);
        using var h = new HotUpdateFixture(new WorldOptions { DataFolder = disk.Folder });
        Directory.CreateDirectory(disk.Folder + "/abForce");
        Directory.CreateDirectory(disk.Folder + "/config");
        var good = Encoding.UTF8.GetBytes("good old file");
        File.WriteAllBytes(h.ForcedPath("a.ab"), good);
        var record = $$$"""{"a.ab":{"md5":"{{{HotUpdateFixture.Md5(good)}}}"}}""";
        File.WriteAllText(h.ForceConf, record);
        // 900 KB and 2 MB each exceed the disk alone, so neither can be installed, whichever is
        // written first.
        var small = new byte[900 * 1024];
        var large = new byte[2 * 1024 * 1024];
        new Random(3).NextBytes(small);
        new Random(4).NextBytes(large);
        h.ServeForcedList(h.ForcedList(("a.ab", Encoding.UTF8.GetBytes("new content")), ("small.ab", small), ("large.ab", large)));
        h.Launch();

        h.StepUntil(() => h.Wnd.BoxShown && h.Log.HasError("写文件出错 ForceFileList"), "the write box");

        Assert.Equal(initWnd.WriteFailedDefaultText, h.Wnd.TipText);
        Assert.Equal(record, File.ReadAllText(h.ForceConf));
        Assert.False(File.Exists(h.ForcedPath("large.ab")));
        Assert.False(File.Exists(h.ForcedPath("small.ab")));
        var a = File.ReadAllBytes(h.ForcedPath("a.ab"));
        // The new a.ab is tiny and may or may not find room, so both whole contents are accepted
        // and a mixture is not.
        Assert.True(a.SequenceEqual(good) || a.SequenceEqual(Encoding.UTF8.GetBytes("new content")), "a.ab is old or new, never cut");
    }
}
