/*
 * Exposes UI packages to scripts. Static functions work on the current toolkit's registry: they
 * add, find and remove packages, resolve addresses and choose the branch. Instance members read
 * one package and look up its items. Lookups by name or id answer null when nothing matches,
 * whereas a bad index or an empty package path throws.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI package, with the toolkit's package registry as its static members.</summary>
internal static class Tamber_Ui_UiPack_Wrap
{
    public const string Name = "Tamber.Ui.UiPack";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiPack), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiPack>(Name);

    /// <summary>
    /// Used for package names and also as the parameter of getItem, where the name is an item's.
    /// </summary>
    private static readonly Param PackName = new("name", ArgKind.Str);
    private static readonly Param Url = new("url", ArgKind.Str);

    private static UiPack Of(object? self) => ScriptValues.Of<UiPack>(self);

    /// <summary>
    /// Read again on each use, so the functions follow UiToolkit.Current if it changes; caching it
    /// in a field would tie them to one toolkit.
    /// </summary>
    private static UiToolkit Toolkit => UiToolkit.Current;

    private static void Build(ClassBuilder c)
    {
        c.Doc("A UI package: items by name and id, their atlases and sounds. Packages are added by path through the UI's resources.");
        // The path is checked before the toolkit sees it, so a null or empty one throws, while a
        // package that cannot be read only gives null.
        c.ValidatedFunction("addPackage", Kind, [[new("path", ArgKind.Str)]], (env, self, in a, in r) => env.SetHost(r, Toolkit.AddPackage(Required(Args.Str(a, 0), "addPackage", "path"))));
        c.Doc("Adds the package at a path (without \"_fui.bytes\"), or answers the one already added under its name; null, with the reason logged, when it cannot be read.");
        // The name is tried first and the id only when no name matches. If one package's name
        // equals another's id, the named one is returned. A null argument is looked up as an empty
        // string.
        c.ValidatedFunction("getPackage", Kind, [[PackName]], (env, self, in a, in r) => env.SetHost(r, Toolkit.GetPackage(Args.Str(a, 0) ?? "") ?? Toolkit.GetPackageById(Args.Str(a, 0) ?? "")));
        c.Doc("An added package by name or id, or null.");
        // Unlike getPackage, this makes no second attempt by id, so a script holding only an id
        // should read the package's name first.
        c.ValidatedFunction("removePackage", ArgKind.Bool, [[PackName]], (env, self, in a, in r) => r.Set(Toolkit.RemovePackage(Args.Str(a, 0) ?? "")));
        c.Doc("False when no package of that name was added.");
        c.ValidatedFunction("getItemByUrl", Tamber_Ui_UiPackItem_Wrap.Kind, [[Url]], (env, self, in a, in r) => env.SetHost(r, Toolkit.GetItem(Args.Str(a, 0) ?? "")));
        c.Doc("The item a \"ui://package/item\" address names, or null.");
        c.ValidatedFunction("createObjectFromUrl", Tamber_Ui_UiObject_Wrap.Kind, [[Url]], (env, self, in a, in r) => env.SetHost(r, Toolkit.CreateObject(Args.Str(a, 0) ?? "")));
        c.Doc("A new object of the item a \"ui://\" address names; null, with the reason logged, when there is none.");
        // The branch belongs to the toolkit, not to one package, hence a static property. Null
        // passes through unchanged and turns variants off.
        c.StaticProperty("branch", ArgKind.Str, (env, self, in r) => r.Set(Toolkit.Branch), (env, self, in v) => Toolkit.Branch = Args.Str(v));
        c.Doc("The branch whose item variants replace the items that have one; null for none.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Name));
        c.Property("id", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Id));
        c.Property("path", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Path));
        c.Property("itemCount", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Items.Count));
        c.ValidatedMethod("getItemAt", Tamber_Ui_UiPackItem_Wrap.Kind, [[new("index", ArgKind.Num)]], (env, self, in a, in r) => env.SetHost(r, ItemAt(Of(self), Args.Int(a, 0))));
        c.ValidatedMethod("getItem", Tamber_Ui_UiPackItem_Wrap.Kind, [[PackName]], (env, self, in a, in r) => env.SetHost(r, Of(self).GetItemByName(Args.Str(a, 0) ?? "")));
        c.Doc("An item by name, or null.");
        c.ValidatedMethod("getItemById", Tamber_Ui_UiPackItem_Wrap.Kind, [[new("id", ArgKind.Str)]], (env, self, in a, in r) => env.SetHost(r, Of(self).GetItemById(Args.Str(a, 0) ?? "")));
        // Creation goes through the current toolkit by this package's name, so the package is
        // looked up again there and not used directly.
        c.ValidatedMethod("createObject", Tamber_Ui_UiObject_Wrap.Kind, [[new("itemName", ArgKind.Str)]], (env, self, in a, in r) =>
            env.SetHost(r, Toolkit.CreateObject(Of(self).Name, Args.Str(a, 0) ?? "")));
        c.Doc("A new object of an item by name; null, with the reason logged, when there is none.");
    }

    /// <summary>
    /// The unsigned comparison checks both ends at once: -1 becomes 4294967295, which is never
    /// below the count. With 3 items, 0 to 2 pass and 3 throws; with an empty package every index
    /// throws.
    /// </summary>
    private static UiPackItem ItemAt(UiPack pack, int index) => (uint)index < (uint)pack.Items.Count ? pack.Items[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"Package '{pack.Name}' has no item {index}: it has {pack.Items.Count} items");

    /// <summary>
    /// Treats null like an empty string and returns the value otherwise. The message is built from
    /// both names, for example "addPackage expects a path, not an empty one".
    /// </summary>
    private static string Required(string? value, string member, string what) => string.IsNullOrEmpty(value) ? throw new ArgumentException($"{member} expects a {what}, not an empty one") : value;
}
