/*
 * Lets scripts run the in-game forced download: ask whether files are missing, begin, then follow
 * counts and callbacks. The members act on the InGameForceFileList that scripts get from
 * Singleton; no constructor is registered. Progress and errors are reported through delegates
 * stored on that object, so scripts should assign them before calling Begin.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.HotUpdate;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="InGameForceFileList"/>: the scripts start the in-game forced download and follow it.</summary>
internal static class Tamber_InGameForceFileList_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.InGameForceFileList", typeof(InGameForceFileList), Build);

    /// <summary>
    /// Shape of a callback without arguments, shared by the Begin callback and both error handlers.
    /// </summary>
    private static readonly ArgKind Done = ArgKind.Fn<Action>("");
    /// <summary>
    /// The text names the arguments in the delegate's order, so (3, 10) means 3 loaded of 10.
    /// </summary>
    private static readonly ArgKind Progress = ArgKind.Fn<Action<int, int>>("loaded: number, total: number");

    private static void Build(ClassBuilder c)
    {
        c.StaticProperty("Singleton", ArgKind.Host<InGameForceFileList>("Tamber.InGameForceFileList"), (env, self, in r) => env.SetHost(r, InGameForceFileList.Singleton));
        // Begin() passes null for the callback; the count is checked first because there is then
        // no argument 0 to read.
        c.ValidatedMethod("Begin", ArgKind.Void, [[], [new("callback", Done)]],
            (env, self, in a, in r) => Of(self).Begin(a.Count > 0 ? Args.Fn<Action>(env, a, 0) : null));
        c.ValidatedMethod("HasFileToDownload", ArgKind.Bool, [[new("checkVersion", ArgKind.Bool)]],
            (env, self, in a, in r) => r.Set(Of(self).HasFileToDownload(Args.Bool(a, 0))));
        c.Property("TotalCount", ArgKind.Num, (env, self, in r) => r.Set(Of(self).TotalCount));
        c.Property("LoadedCount", ArgKind.Num, (env, self, in r) => r.Set(Of(self).LoadedCount));
        // Assignment replaces the single stored delegate, so a second handler displaces the first.
        c.Property("loadingProgress", Progress, (env, self, in r) => env.SetHost(r, Of(self).loadingProgress), (env, self, in v) => Of(self).loadingProgress = Args.Fn<Action<int, int>>(env, v));
        c.Property("writingError", Done, (env, self, in r) => env.SetHost(r, Of(self).writingError), (env, self, in v) => Of(self).writingError = Args.Fn<Action>(env, v));
        c.Property("downloadError", Done, (env, self, in r) => env.SetHost(r, Of(self).downloadError), (env, self, in v) => Of(self).downloadError = Args.Fn<Action>(env, v));
    }

    private static InGameForceFileList Of(object? self) => (InGameForceFileList)self!;
}
