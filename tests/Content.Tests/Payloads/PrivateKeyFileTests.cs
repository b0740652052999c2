/*
 * Tests how a private key file is written: its access mode, its refusal to overwrite unless told
 * to, and the temporary file used while replacing it. A background task samples the modes of
 * temporaries while the test keeps replacing the key, then stops before the results are read.
 */
using System.Collections.Concurrent;
using System.Runtime.Versioning;
using Tamber.Content.Payloads;
using Tamber.TestSupport;

namespace Tamber.Content.Tests.Payloads;

public sealed class PrivateKeyFileTests
{
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task TheKeyFile_AndItsTemporary_AreNeverOpenToOthers()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var path = folder.Combine("keys", "private_rsa.txt");
        PrivateKeyFile.Write(path, "first", replace: false);
        Assert.Throws<IOException>(() => PrivateKeyFile.Write(path, "second", replace: false));
        Assert.Equal("first\n", File.ReadAllText(path));

        // A watcher records the mode of every temporary it catches while keys are replaced; the replacing goes on until it caught one.
        var temporaries = new ConcurrentBag<UnixFileMode>();
        using var stop = new CancellationTokenSource();
        // By default enumeration skips hidden files, and on Unix a leading dot makes a file
        // hidden, so the watcher would find no temporaries.
        var hidden = new EnumerationOptions { AttributesToSkip = 0 };
        var watcher = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
                foreach (var temp in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, ".*.tmp", hidden))
                {
                    // A temporary can disappear between being listed and having its mode read;
                    // that is expected and just skipped.
                    try
                    {
                        temporaries.Add(File.GetUnixFileMode(temp));
                    }
                    catch (FileNotFoundException)
                    {
                    }
                }
        });
        Wait.Until(() =>
        {
            PrivateKeyFile.Write(path, "replaced", replace: true);
            return !temporaries.IsEmpty;
        }, "a temporary key file caught while it is written");
        await stop.CancelAsync();
        // Waiting for the watcher brings out any exception it threw and makes sure nothing is
        // added to the bag while it is checked.
        await watcher.WaitAsync(Wait.Limit);

        Assert.All(temporaries, mode => Assert.Equal(PrivateKeyFile.Mode, mode));
        Assert.Equal(PrivateKeyFile.Mode, File.GetUnixFileMode(path));
        Assert.Equal("replaced\n", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "*", hidden));
    }
}
