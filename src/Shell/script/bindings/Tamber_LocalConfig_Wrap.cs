/*
 * Gives scripts three version strings from the device's local configuration. They are reached
 * through Singleton and have getters only, so scripts cannot change them here.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Config;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="LocalConfig"/>: the scripts read the versions installed on this device.</summary>
internal static class Tamber_LocalConfig_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.LocalConfig", typeof(LocalConfig), Build);

    private static void Build(ClassBuilder c)
    {
        // Singleton is fetched on each access, not captured when Build runs, so scripts see the
        // current instance.
        c.StaticProperty("Singleton", ArgKind.Host<LocalConfig>("Tamber.LocalConfig"), (env, self, in r) => env.SetHost(r, LocalConfig.Singleton));
        c.Property("AppVersion", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).AppVersion));
        c.Property("ForceResVersion", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).ForceResVersion));
        c.Property("BackResVersion", ArgKind.Str, (env, self, in r) => r.SetText(Of(self).BackResVersion));
    }

    private static LocalConfig Of(object? self) => (LocalConfig)self!;
}
