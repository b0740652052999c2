/*
 * Exposes the resource manager: loading by url, asking for and unloading what was loaded,
 * attaching packed holders, and loading UI packages. Scripts normally take Instance, though the
 * constructor makes a separate manager. Loads report through callbacks, so a script should call
 * GetRes after complete has run, not right after LoadRes.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="ResManager"/>.</summary>
internal static class Tamber_ResManager_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.ResManager", typeof(ResManager), Build);

    /// <summary>
    /// These three parameters are shared so that the signatures below agree on names and types.
    /// </summary>
    private static readonly Param Url = new("url", ArgKind.Str);
    private static readonly Param Complete = new("complete", ArgKind.Fn<Action<string>>("url: string"));
    private static readonly Param Holder = new("packedRes", ArgKind.Host<PackedResHolder>("Tamber.PackedResHolder"));

    private static void Build(ClassBuilder c)
    {
        c.Constructor(() => new ResManager());
        c.StaticProperty("Instance", ArgKind.Host<ResManager>("Tamber.ResManager"), (env, self, in r) => env.SetHost(r, ResManager.Instance));
        // Optional arguments are filled in by count: LoadRes(url, f) loads with async true and
        // type -1, LoadRes(url, f, false) keeps type -1, and a fourth argument replaces it. The
        // defaults live here, so changing them changes every short script call.
        c.ValidatedMethod("LoadRes", ArgKind.Void,
            [[Url, Complete], [Url, Complete, new("async", ArgKind.Bool)], [Url, Complete, new("async", ArgKind.Bool), new("type", ArgKind.Num)]],
            (env, self, in a, in r) => ((ResManager)self!).LoadRes(Args.Str(a, 0), Args.Fn<Action<string>>(env, a, 1), a.Count < 3 || Args.Bool(a, 2), a.Count < 4 ? -1 : Args.Int(a, 3)));
        // Takes the same holder object that RemovePackedResReference expects later, so a script
        // has to keep it.
        c.Method("AddPackedResReference", ArgKind.Void, [Holder], (env, self, in a, in r) => ((ResManager)self!).AddPackedResReference(Args.Host<PackedResHolder>(a, 0)!));
        c.Method("RemovePackedResReference", ArgKind.Void, [Holder], (env, self, in a, in r) => ((ResManager)self!).RemovePackedResReference(Args.Host<PackedResHolder>(a, 0)!));
        // Typed Obj because the url alone does not tell the class of the result; SetAny converts
        // whatever comes back.
        c.Method("GetRes", ArgKind.Obj, [Url], (env, self, in a, in r) => env.SetAny(r, ((ResManager)self!).GetRes(Args.Str(a, 0)!)));
        c.Method("Unload", ArgKind.Void, [Url], (env, self, in a, in r) => ((ResManager)self!).Unload(Args.Str(a, 0)!));
        c.Method("IsLoaded", ArgKind.Bool, [Url], (env, self, in a, in r) => r.Set(((ResManager)self!).IsLoaded(Args.Str(a, 0)!)));
        c.Method("setAssetBundleFont", ArgKind.Void, [new("fontName", ArgKind.Str)], (env, self, in a, in r) => ((ResManager)self!).setAssetBundleFont(Args.Str(a, 0)!));
        // The callback's boolean is the only outcome passed to the script, since the method itself
        // returns nothing.
        c.Method("LoadUIRes", ArgKind.Void, [new("pkgName", ArgKind.Str), new("resName", ArgKind.Str), new("onComplete", ArgKind.Fn<Action<bool>>("loaded: boolean"))],
            (env, self, in a, in r) => ((ResManager)self!).LoadUIRes(Args.Str(a, 0)!, Args.Str(a, 1)!, Args.Fn<Action<bool>>(env, a, 2)));
        // Takes the same package and resource names as LoadUIRes, but no callback.
        c.Method("ReturnUIRes", ArgKind.Void, [new("pkgName", ArgKind.Str), new("resName", ArgKind.Str)], (env, self, in a, in r) => ((ResManager)self!).ReturnUIRes(Args.Str(a, 0)!, Args.Str(a, 1)!));
    }
}
