using Tamber.Platform.Core;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Storage;

namespace Tamber.Shell.Script.Bindings;

/// <summary>
/// Binding unit of the settings store as the scripts see it: strings and whole numbers by key, kept between
/// runs once saved. Script keys live apart from the shell's own (a script cannot switch logging or test mode).
/// </summary>
internal static class Tamber_Engine_Settings_Wrap
{
    /// <summary>Put before every script key in the store.</summary>
    public const string KeyPrefix = "script.";

    public static ClassBinding Binding { get; } = new("Tamber.Engine.Settings", typeof(Tamber_Engine_Settings_Wrap), Build);

    private static readonly Param Key = new("key", ArgKind.Str);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Values kept in the data folder's settings between runs; set them, then save().");
        c.ValidatedFunction("getString", ArgKind.Str, [[Key, new("defaultValue", ArgKind.Str)]],
            (env, self, in a, in r) => r.Set(Store.GetString(KeyOf(Args.Str(a, 0)), Args.Str(a, 1) ?? "")));
        c.Doc("The value stored as a string, else defaultValue.");
        c.ValidatedFunction("setString", ArgKind.Void, [[Key, new("value", ArgKind.Str)]],
            (env, self, in a, in r) => Store.SetString(KeyOf(Args.Str(a, 0)), Args.Str(a, 1) ?? ""));
        c.ValidatedFunction("getInt", ArgKind.Num, [[Key, new("defaultValue", ArgKind.Num)]],
            (env, self, in a, in r) => r.Set(Store.GetInt(KeyOf(Args.Str(a, 0)), Args.Int(a, 1))));
        c.Doc("The value stored as a whole number, else defaultValue.");
        c.ValidatedFunction("setInt", ArgKind.Void, [[Key, new("value", ArgKind.Num)]],
            (env, self, in a, in r) => Store.SetInt(KeyOf(Args.Str(a, 0)), Args.Int(a, 1)));
        c.Doc("Kept as a 32-bit whole number: a fraction is cut towards zero.");
        c.ValidatedFunction("hasKey", ArgKind.Bool, [[Key]], (env, self, in a, in r) => r.Set(Store.HasKey(KeyOf(Args.Str(a, 0)))));
        c.ValidatedFunction("deleteKey", ArgKind.Void, [[Key]], (env, self, in a, in r) => Store.DeleteKey(KeyOf(Args.Str(a, 0))));
        c.ValidatedFunction("save", ArgKind.Void, [[]], (env, self, in a, in r) => Store.Save());
        c.Doc("Writes the settings file; what is set but not saved is lost when the player ends.");
    }

    private static SettingsStore Store => World.Current.Settings;

    private static string KeyOf(string? key) => string.IsNullOrEmpty(key)
        ? throw new ArgumentException("a settings key must be a non-empty string", nameof(key))
        : KeyPrefix + key;
}
