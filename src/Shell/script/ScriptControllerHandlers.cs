using System.Runtime.CompilerServices;
using Tamber.Platform.Ui;

namespace Tamber.Shell.Script;

/// <summary>The one script handler of each controller's changes, held beside the controller for as long as it lives.</summary>
internal static class ScriptControllerHandlers
{
    private static readonly ConditionalWeakTable<UiController, Action<UiController>> s_handlers = [];

    public static Action<UiController>? Get(UiController controller) => s_handlers.TryGetValue(controller, out var handler) ? handler : null;

    public static void Set(UiController controller, Action<UiController>? handler)
    {
        if (s_handlers.TryGetValue(controller, out var old))
        {
            controller.Changed -= old;
            s_handlers.Remove(controller);
        }
        if (handler == null) return;
        controller.Changed += handler;
        s_handlers.Add(controller, handler);
    }
}
