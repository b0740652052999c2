/*
 * Gives scripts a read-only view of one package item, plus createObject to make a display object
 * from it. There is no constructor, so scripts obtain items from a package's lookups. Getters read
 * straight from the item through Of.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Packages;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of one item of a UI package.</summary>
internal static class Tamber_Ui_UiPackItem_Wrap
{
    public const string Name = "Tamber.Ui.UiPackItem";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiPackItem), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiPackItem>(Name);

    /// <summary>
    /// Plain unwrapping without the disposal check that widget bindings make through their Live.
    /// </summary>
    private static UiPackItem Of(object? self) => ScriptValues.Of<UiPackItem>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("One item of a UI package: a picture, clip, sound, component, atlas or font.");
        c.Property("name", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Name));
        c.Property("id", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Id));
        // The enum name in camel case is the script's word, so renaming an enum member changes
        // what scripts compare against.
        c.Property("type", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.CamelCase(Of(self).Type)));
        c.Doc("\"picture\", \"clip\", \"sound\", \"component\", \"atlas\", \"font\" and so on.");
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Address));
        c.Doc("Its \"ui://package/item\" address.");
        c.Property("width", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Width));
        c.Property("height", ArgKind.Num, (env, self, in r) => r.Set(Of(self).Height));
        c.Property("file", ArgKind.Str, (env, self, in r) => r.Set(Of(self).File));
        c.Doc("The item's own file (atlas picture, sound), or null.");
        c.Property("owner", Tamber_Ui_UiPack_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Pack));
        // The object is made by the toolkit of the item's own package, not by whichever toolkit is
        // current at the time of the call.
        c.ValidatedMethod("createObject", Tamber_Ui_UiObject_Wrap.Kind, [[]], (env, self, in a, in r) => env.SetHost(r, Of(self).Pack.Toolkit.CreateObject(Of(self))));
        c.Doc("A new object of the item (its branch variant); null for items that are not objects or whose data is malformed.");
    }
}
