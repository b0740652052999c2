/*
 * Offers the host's path and file-name rules to scripts as static functions, constants and
 * properties. Build registers them, and the Folder helper covers the four functions whose file
 * name is optional. Constants are read when Build runs, while properties go back to PathUtil on
 * each access, so a value that can change at run time has to be a property.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Config;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="PathUtil"/>: every member static.</summary>
internal static class Tamber_PathUtil_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.PathUtil", typeof(PathUtil), Build);

    /// <summary>
    /// Shared by the functions that take a resource name, so they present the same parameter name
    /// and type.
    /// </summary>
    private static readonly Param Name = new("resName", ArgKind.Str);

    private static void Build(ClassBuilder c)
    {
        c.StaticsConstructor(() => new PathUtil());
        c.Function("formatEditorUrl", ArgKind.Str, [new("url", ArgKind.Str)], (env, self, in a, in r) => r.SetText(PathUtil.formatEditorUrl(Args.Str(a, 0))));
        c.Function("formatRelativePath", ArgKind.Str, [new("url", ArgKind.Str)], (env, self, in a, in r) => r.SetText(PathUtil.formatRelativePath(Args.Str(a, 0)!)));
        // wwwPath counts as false when left out. The count test must come first, as there is no
        // argument 1 to read in the short form.
        c.ValidatedFunction("GetABPath", ArgKind.Str, [[Name], [Name, new("wwwPath", ArgKind.Bool)]],
            (env, self, in a, in r) => r.SetText(PathUtil.GetABPath(Args.Str(a, 0), a.Count > 1 && Args.Bool(a, 1))));
        // The method itself is passed, not its result, so the path is worked out at each script
        // call.
        Folder(c, "GetWWWABBuildInPath", PathUtil.GetWWWABBuildInPath);
        Folder(c, "GetUpdateABPath", PathUtil.GetUpdateABPath);
        Folder(c, "GetBackABPath", PathUtil.GetBackABPath);
        Folder(c, "GetForceABPath", PathUtil.GetForceABPath);
        c.Function("GetServerPath", ArgKind.Str, [new("url", ArgKind.Str), Name], (env, self, in a, in r) => r.SetText(PathUtil.GetServerPath(Args.Str(a, 0)!, Args.Str(a, 1)!)));
        c.Function("GetConfigPath", ArgKind.Str, [], (env, self, in a, in r) => r.SetText(PathUtil.GetConfigPath()));
        // Calls straight into PathUtil and returns nothing; a script sees its effect only through
        // the other members.
        c.Function("InitPath", ArgKind.Void, [], (env, self, in a, in r) => PathUtil.InitPath());
        c.Function("ClearForce", ArgKind.Void, [], (env, self, in a, in r) => PathUtil.ClearForce());
        c.Function("GetABBuildinPath", ArgKind.Str, [Name], (env, self, in a, in r) => r.SetText(PathUtil.GetABBuildinPath(Args.Str(a, 0))));
        // A property without a setter: scripts see the current value but cannot assign it, unlike
        // the three at the end of Build.
        c.StaticProperty("abbuildinpath", ArgKind.Str, (env, self, in r) => r.SetText(PathUtil.abbuildinpath));
        // These suffixes and names are copied into the binding as constants; a later change to the
        // host's fields would not reach scripts.
        c.StaticConstant("abSuffix", PathUtil.abSuffix);
        c.StaticConstant("bytesSuffix", PathUtil.bytesSuffix);
        c.StaticConstant("jsSuffix", PathUtil.jsSuffix);
        c.StaticConstant("confSuffix", PathUtil.confSuffix);
        c.StaticConstant("packedJsName", PathUtil.packedJsName);
        c.StaticConstant("packedConfigName", PathUtil.packedConfigName);
        c.StaticConstant("BuildInVersionConfigName", PathUtil.BuildInVersionConfigName);
        c.StaticConstant("luaSuffix", PathUtil.luaSuffix);
        c.StaticConstant("beanSuffix", PathUtil.beanSuffix);
        c.StaticConstant("updatedConfName", PathUtil.updatedConfName);
        c.StaticConstant("BuildInFileListName", PathUtil.BuildInFileListName);
        // This and the next two properties are writable, and the value lands in a static of
        // PathUtil, so it affects host code that reads the same field.
        c.StaticProperty("fontName", ArgKind.Str, (env, self, in r) => r.SetText(PathUtil.fontName), (env, self, in v) => PathUtil.fontName = Args.Str(v)!);
        c.StaticProperty("ForceFileListOutPath", ArgKind.Str, (env, self, in r) => r.SetText(PathUtil.ForceFileListOutPath), (env, self, in v) => PathUtil.ForceFileListOutPath = Args.Str(v)!);
        c.StaticProperty("ForceFileTmpLoadedPath", ArgKind.Str, (env, self, in r) => r.SetText(PathUtil.ForceFileTmpLoadedPath), (env, self, in v) => PathUtil.ForceFileTmpLoadedPath = Args.Str(v)!);
    }

    /// <summary>A folder function: no argument names the folder itself, one names a file in it.</summary>
    private static void Folder(ClassBuilder c, string name, Func<string?, string> path) =>
        c.ValidatedFunction(name, ArgKind.Str, [[], [Name]], (env, self, in a, in r) => r.SetText(path(a.Count == 0 ? null : Args.Str(a, 0))));
}
