/*
 * Exposes UiResLoader to scripts as "Tamber.UiResLoader", with a parameterless constructor,
 * Dispose and a read-write url.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Resources;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="UiResLoader"/>.</summary>
internal static class Tamber_UiResLoader_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.UiResLoader", typeof(UiResLoader), Build);

    private static void Build(ClassBuilder c)
    {
        c.Constructor(() => new UiResLoader());
        // Casts self directly and makes no disposed check here, so a repeated call reaches the
        // loader's own Dispose.
        c.ValidatedMethod("Dispose", ArgKind.Void, [[]], (env, self, in a, in r) => ((UiResLoader)self!).Dispose());
        c.Property("url", ArgKind.Str, (env, self, in r) => r.SetText(((UiResLoader)self!).Url), (env, self, in v) => ((UiResLoader)self!).Url = Args.Str(v));
    }
}
