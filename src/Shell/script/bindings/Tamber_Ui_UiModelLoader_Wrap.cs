using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's 3D loader, which the desktop cannot show.</summary>
internal static class Tamber_Ui_UiModelLoader_Wrap
{
    public const string Name = "Tamber.Ui.UiModelLoader";

    private const string NoModels = "3D models cannot be shown in the UI on the desktop: the desktop renderer draws 2D only";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiModelLoader), Build);

    private static void Build(ClassBuilder c)
    {
        c.Doc("A 3D loader as packages place it. The desktop draws no 3D, so it shows nothing and loading a model fails with an error saying so; the base members work.");
        Tamber_Ui_UiObject_Wrap.AddMembers<UiModelLoader>(c, Name);
        c.Property("url", ArgKind.Str, (env, self, in r) => r.Set(Live(self).Url), (env, self, in v) => { _ = Live(self); throw new NotSupportedException(NoModels); });
        c.Doc("The model's address as the package gave it; setting one fails, as no model can be shown.");
        c.Property("canShowModels", ArgKind.Bool, (env, self, in r) => r.Set(false));
        c.Doc("Always false on the desktop.");
    }

    private static UiModelLoader Live(object? self) => ScriptValues.LiveUi<UiModelLoader>(self, Name);
}
