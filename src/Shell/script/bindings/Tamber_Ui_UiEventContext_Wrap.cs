/*
 * Exposes to handlers the event being delivered. Its properties are read-only and no constructor
 * is registered; a handler influences the event only through stopPropagation and preventDefault.
 * The first limits which objects still receive the event, the second cancels the built-in
 * reaction, and neither implies the other.
 */
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui.Events;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of the context a UI event handler receives.</summary>
internal static class Tamber_Ui_UiEventContext_Wrap
{
    public const string Name = "Tamber.Ui.UiEventContext";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiEventContext), Build);

    private static UiEventContext Of(object? self) => ScriptValues.Of<UiEventContext>(self);

    private static void Build(ClassBuilder c)
    {
        c.Doc("One UI event on its way from the object it started on up through the parents.");
        c.Property("type", ArgKind.Str, (env, self, in r) => r.Set(Of(self).Type));
        // Sender changes as the event climbs through the parents, while initiator stays the same.
        // For a click on an icon inside a panel, the panel's handler sees the panel as sender and
        // the icon as initiator.
        c.Property("sender", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Sender));
        c.Doc("The object whose handler is running now.");
        c.Property("initiator", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, Of(self).Initiator));
        c.Doc("The object the event started on; for a drop, the dragged object.");
        // Emitted data can be any script value, hence SetAny and the general object kind.
        c.Property("data", ArgKind.Obj, (env, self, in r) => env.SetAny(r, Of(self).Data));
        c.Doc("What emit or the drag was given, or null.");
        // The position is split into two plain numbers, so scripts need no vector type to read it.
        c.Property("inputX", ArgKind.Num, (env, self, in r) => r.Set(Of(self).InputPosition.X));
        c.Doc("Where the input was, in the root's design units from the left.");
        c.Property("inputY", ArgKind.Num, (env, self, in r) => r.Set(Of(self).InputPosition.Y));
        c.Doc("Where the input was, in the root's design units from the top.");
        c.Property("touchId", ArgKind.Num, (env, self, in r) => r.Set(Of(self).TouchId));
        c.Doc("The finger of a touch event (the mouse is touch 0); -1 for an event no touch raised.");
        c.ValidatedMethod("stopPropagation", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).StopPropagation());
        c.Doc("The parents of the sender do not receive the event.");
        // Parents still receive the event after this call. Emit returns false because of it, which
        // is how a scripted click knows to skip the button's own handling.
        c.ValidatedMethod("preventDefault", ArgKind.Void, [[]], (env, self, in a, in r) => Of(self).PreventDefault());
        c.Doc("On touchBegin: no button shows pressed and no click follows; on click: a button neither sounds nor runs its own click handlers.");
        // The two flags let a later handler see what an earlier one decided; nothing registered
        // here resets them.
        c.Property("isPropagationStopped", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsPropagationStopped));
        c.Property("isDefaultPrevented", ArgKind.Bool, (env, self, in r) => r.Set(Of(self).IsDefaultPrevented));
    }
}
