/*
 * Compares the script bindings registered in AutoStaticCodeRegister with a table written by hand.
 * Describe turns each member of a built unit into the short text used in Tables, so a changed
 * name, kind, overload or setter shows up as a difference in text. Two further tests check the
 * order of registration and the committed TypeScript declarations.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Script;

namespace Tamber.Shell.Tests.Script;

/// <summary>Each unit carries exactly the members of its class's table: name, static or instance, kind, signatures and writability.</summary>
public sealed class BindingTableTests
{
    // name: "s" static / "i" instance; "m" method with its signatures' argument counts, "p" read-only or "w" writable property; "v" validated.
    public static TheoryData<string, string[]> Tables => new()
    {
        { "TsBridge.PlatformClass", ["s p Instance", "i mv Call 1,2", "i m CallWithBack 4"] },
        { "TsBridge.AndroidAsynCallback", ["i m onSuccess 1", "i m onError 1"] },
        { "Tamber.ResManager", ["s p Instance", "i mv LoadRes 2,3,4", "i m AddPackedResReference 1", "i m RemovePackedResReference 1", "i m GetRes 1", "i m Unload 1", "i m IsLoaded 1", "i m setAssetBundleFont 1", "i m LoadUIRes 3", "i m ReturnUIRes 2"] },
        { "Tamber.PackedResTool", ["s m GetPackedRes 4", "s p IsAble", "s w tsPackedRes", "s w confPackedRes"] },
        { "Tamber.UiPackageUtil", ["s m GetItemRes 2"] },
        { "Tamber.UiResLoader", ["i mv Dispose 0", "i w url"] },
        { "Tamber.TsReflectDefine", ["s p Instance", "i w callBack", "i w loginUrl", "i w loginUserId", "i w roleId", "i m initAudioManager 2", "i m turnOnMusic 1", "i m turnOnSound 1",
            "i m setMusicVolume 1", "i m setSoundVolume 1", "i m setMusicPitch 1", "i m setSoundPitch 1", "i m audioPlay 1", "i m soundPlay 1", "i m stopAudioPlay 0", "i m stopSoundPlay 0",
            "i m setTargetFrameRate 1", "i m getTargetFrameRate 0", "i m getGMWnd 0", "i m setGMWnd 0", "i m setDebuggerCallBack 2", "i m GetColorArray 1", "i m ClearColorArray 1",
            "i m DestroyInitWnd 0", "i m getUrlJsonString 1", "i m AddEscapeAction 1", "i m RunEscapeAction 0"] },
        { "Tamber.Utils", ["s m GetArrayBuffer 1", "s m GetBytes 1"] },
        { "Tamber.PathUtil", ["s m formatEditorUrl 1", "s m formatRelativePath 1", "s mv GetABPath 1,2", "s mv GetWWWABBuildInPath 0,1", "s mv GetUpdateABPath 0,1", "s mv GetBackABPath 0,1",
            "s mv GetForceABPath 0,1", "s m GetServerPath 2", "s m GetConfigPath 0", "s m InitPath 0", "s m ClearForce 0", "s m GetABBuildinPath 1", "s p abbuildinpath", "s p abSuffix",
            "s p bytesSuffix", "s p jsSuffix", "s p confSuffix", "s p packedJsName", "s p packedConfigName", "s p BuildInVersionConfigName", "s p luaSuffix", "s p beanSuffix",
            "s p updatedConfName", "s p BuildInFileListName", "s w fontName", "s w ForceFileListOutPath", "s w ForceFileTmpLoadedPath"] },
        { "Tamber.AssetNameTool", ["s m GetAssetName 1"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void TheUnit_HasExactlyTheTablesMembers(string className, string[] expected)
    {
        // Single also fails when a class is missing or registered twice.
        var unit = AutoStaticCodeRegister.Bindings.Single(b => b.FullName == className).Build();

        // Both sides are sorted, so the order of members does not matter, but a missing, extra or
        // repeated one fails.
        Assert.Equal(expected.Order(), unit.Members.Select(Describe).Order());
    }

    [Fact]
    public void EveryBoundClassOfTheTable_IsRegistered_InTheTablesOrder()
    {
        // Serves only as a filter, despite its name: registered classes without a row in Tables
        // are left out of the comparison.
        var order = Tables.Select(row => (string)row[0]).ToList();
        var registered = AutoStaticCodeRegister.Bindings.Select(b => b.FullName).Where(order.Contains).ToList();

        // This is the order of registration, which differs from the order of the rows in Tables. A
        // class added to Tables has to be added here too, at the place where it is registered.
        Assert.Equal(["TsBridge.PlatformClass", "TsBridge.AndroidAsynCallback", "Tamber.TsReflectDefine", "Tamber.UiPackageUtil", "Tamber.UiResLoader", "Tamber.ResManager", "Tamber.PackedResTool", "Tamber.Utils", "Tamber.PathUtil", "Tamber.AssetNameTool"], registered);
    }

    [Fact]
    public void TheDeclarationFile_IsTheOneTheUnitsGive()
    {
        var committed = Path.Combine(RepositoryRoot(), "samples", "demo", "types", "tamber.d.ts");

        // Compares the whole text exactly, so a difference in line endings fails too. Assert.True
        // is used because it can carry the command that writes the file anew.
        Assert.True(File.ReadAllText(committed) == TypeScriptDeclarations.Write(AutoStaticCodeRegister.Bindings),
            $"{committed} is out of date: run `dotnet run --project src/Player -- declarations`.");
    }

    /// <summary>
    /// A validated instance method with overloads of one and two arguments becomes "i mv Call 1,2".
    /// The counts keep the order of the signatures, so swapping two overloads changes the text.
    /// </summary>
    private static string Describe(MemberSpec m)
    {
        var scope = m.IsStatic ? "s" : "i";
        // Returns before Validated is looked at, so a property never carries the "v".
        if (m.IsProperty) return $"{scope} {(m.Setter == null ? "p" : "w")} {m.Name}";
        return $"{scope} m{(m.Validated ? "v" : "")} {m.Name} {string.Join(",", m.Signatures.Select(s => s.Count))}";
    }

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries to the first one that holds Tamber.slnx, so
        // the result does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tamber.slnx"))) return dir.FullName;
        // Reached only when the climb has passed the root of the drive, where Parent is null.
        throw new DirectoryNotFoundException("No Tamber.slnx above " + AppContext.BaseDirectory);
    }
}
