/*
 * Gives scripts a purely static application object whose getters read World.Current afresh on each
 * access and cache nothing here. The one writable property, targetFrameRate, is checked by
 * FrameRate and then handed to TsReflectDefine, which stores the value and applies the display
 * settings to the backend.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Storage;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the application object: quitting, the platform, frame rate and time, and the folders.</summary>
internal static class Tamber_Engine_App_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Engine.App", typeof(Tamber_Engine_App_Wrap), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("The running application.");
        c.ValidatedFunction("quit", ArgKind.Void, [[]], (env, self, in a, in r) => World.Current.Quit());
        c.Doc("Ends the player after the current frame.");
        // Any platform other than Android is reported as desktop.
        c.StaticProperty("platform", ArgKind.Str, (env, self, in r) => r.Set(World.Current.Platform == DevicePlatform.Android ? "android" : "desktop"));
        c.Doc("\"desktop\" or \"android\".");
        // The setter goes through TsReflectDefine because setTargetFrameRate also calls
        // Backend.Apply; assigning Display.TargetFrameRate alone would leave out that step.
        c.StaticProperty("targetFrameRate", ArgKind.Num, (env, self, in r) => r.Set(World.Current.Display.TargetFrameRate),
            (env, self, in v) => TsReflectDefine.Instance.setTargetFrameRate(FrameRate(v)));
        c.Doc("Frames a second the player aims at; -1 runs as fast as the display allows.");
        c.StaticProperty("frameCount", ArgKind.Num, (env, self, in r) => r.Set(World.Current.Time.FrameCount));
        c.StaticProperty("time", ArgKind.Num, (env, self, in r) => r.Set(World.Current.Time.Time));
        c.Doc("Seconds of game time since start.");
        c.StaticProperty("deltaTime", ArgKind.Num, (env, self, in r) => r.Set(World.Current.Time.DeltaTime));
        c.Doc("Seconds of game time the last frame took.");
        c.StaticProperty("dataPath", ArgKind.Str, (env, self, in r) => r.Set(World.Current.Folders.DataFolder));
        c.Doc("The folder of this device's own data; TextFileReader and TextFileWriter names are relative to it.");
        c.StaticProperty("packagePath", ArgKind.Str, (env, self, in r) => r.Set(World.Current.Folders.PackagePath));
        c.Doc("The application package (a folder or a zip file).");
    }

    private static int FrameRate(in Microsoft.ClearScript.V8.FastProxy.V8FastArg v)
    {
        var rate = ScriptValues.Number(v, "targetFrameRate");
        // Here 60 and -1 pass, while 0, -2 and 29.5 throw. NaN is refused as well, since it never
        // equals its own floor.
        if (rate != -1 && (rate < 1 || rate != MathF.Floor(rate)))
            throw new ArgumentOutOfRangeException(nameof(v), $"targetFrameRate must be a whole number of frames a second or -1, not {rate}");
        return (int)rate;
    }
}
