/*
 * Gives scripts the drag-and-drop manager through the static instance property; no constructor is
 * registered, so the drag state they see is that of UiDragDrop.Singleton. A script calls
 * startDrag, may read the source, data, touch and icon loader meanwhile, and can call cancel to
 * end the drag without a drop. The drop itself reaches scripts as an event on the object under the
 * touch, not through this class.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Events;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the UI's drag-and-drop manager.</summary>
internal static class Tamber_Ui_UiDragDrop_Wrap
{
    public const string Name = "Tamber.Ui.UiDragDrop";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiDragDrop), Build);

    /// <summary>
    /// These four parameters are shared by the overloads of startDrag, which build on one another
    /// in this order.
    /// </summary>
    private static readonly Param Source = new("source", Tamber_Ui_UiObject_Wrap.Kind);
    private static readonly Param Icon = new("icon", ArgKind.Str);
    private static readonly Param Data = new("data", ArgKind.Obj);
    private static readonly Param TouchId = new("touchId", ArgKind.Num);

    private static UiDragDrop Of(object? self) => ScriptValues.Of<UiDragDrop>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("Drags with a touch that is down: the icon follows the touch, and where it ends the object there (then each parent) receives a \"drop\" event whose data is the drag's data and whose initiator is the dragged object.");
        c.StaticProperty("instance", ArgKind.Host<UiDragDrop>(Name), (env, self, in r) => env.SetHost(r, UiDragDrop.Singleton));
        c.Property("isDragging", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsDragging));
        c.Property("source", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Source));
        // The data is whatever value startDrag was given, so it is returned with SetAny instead of
        // as one fixed host type.
        c.Property("data", ArgKind.Obj, (env, self, in r) => env.SetAny(r, Of(self).Data));
        c.Property("touchId", ArgKind.Num, (env, self, in r) => r.Set(Of(self).TouchId));
        c.Doc("The touch the drag follows, or -1.");
        c.Property("agent", Tamber_Ui_UiLoader_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Agent));
        c.Doc("The loader that shows the icon during a drag.");
        // Each overload adds one trailing argument, so a script must give an icon, possibly null,
        // before it can give data. Only touchId needs a count check, since an int cannot express a
        // missing value: with three arguments or fewer the drag follows MouseTouchId, and with
        // four it follows the given touch.
        c.ValidatedMethod("startDrag", ArgKind.Void, [[Source], [Source, Icon], [Source, Icon, Data], [Source, Icon, Data, TouchId]], (env, self, in a, in r) =>
            Of(self).StartDrag(ScriptValues.Value<UiObject>(a, 0, "startDrag", Tamber_Ui_UiObject_Wrap.Name), Args.Str(a, 1), Args.Obj(a, 2), a.Count > 3 ? Args.Int(a, 3) : UiEventContext.MouseTouchId));
        c.Doc("Starts dragging the object with a touch that is down (the mouse, touch 0, when left out); the icon is a \"ui://\" address or picture URL, or null for none. A drag already on is cancelled.");
        c.ValidatedMethod("cancel", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).Cancel());
        c.Doc("Ends the drag without a drop.");
    }
}
