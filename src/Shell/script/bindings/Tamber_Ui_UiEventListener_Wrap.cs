/*
 * Lets scripts add and remove event handlers in two ways: on a listener object, or directly on a
 * UI object with an event type. AddObjectMembers registers the second form for UI object bindings
 * and finds the listener by type, so both forms act on the same kind of listener. They meet in Add
 * and Key, where the script function itself serves as the handler's identity. Removal and lookup
 * therefore need the same function that was added.
 */
using Tamber.Platform.Scripting;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Events;
using Tamber.Shell.Script.Values;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of an object's listener of one event type, and the event members every UI object has.</summary>
internal static class Tamber_Ui_UiEventListener_Wrap
{
    public const string Name = "Tamber.Ui.UiEventListener";

    public static ClassBinding Binding { get; } = new(Name, typeof(UiEventListener), Build);

    public static readonly ArgKind Kind = ArgKind.Host<UiEventListener>(Name);

    /// <summary>
    /// The text gives the handler's parameter name and type for the script side; the delegate type
    /// must match the one declared in DeclareCallbacks and converted to in Add.
    /// </summary>
    public static readonly ArgKind Handler = ArgKind.Fn<Action<UiEventContext>>("context: Tamber.Ui.UiEventContext");

    private static readonly Param Type = new("type", ArgKind.Str);
    private static readonly Param HandlerParam = new("handler", Handler);

    public static void DeclareCallbacks(ScriptEnvironment environment) => environment.DeclareCallback<Action<UiEventContext>>();

    /// <summary>
    /// Refuses a listener whose owner is disposed, and names the event type and the owner in the
    /// error. A listener with a live owner, or none, falls to the second arm.
    /// </summary>
    private static UiEventListener Live(object? self) => ScriptValues.Of<UiEventListener>(self) switch
    {
        { Owner.IsDisposed: true } l => throw new InvalidOperationException($"The '{l.Type}' listener of {l.Owner} belongs to a disposed object"),
        var l => l,
    };

    private static void Build(ClassBuilder c)
    {
        c.Doc("The handlers of one event type on one UI object, called in the order they were added; adding a function twice keeps one. Handlers run on the main thread.");
        // Type and owner use Of instead of Live, so a script can still tell what a listener
        // belonged to after the owner is disposed. The members from count onward fail at that
        // point.
        c.Property("type", ArgKind.Str, (env, self, in r) => r.Set(ScriptValues.Of<UiEventListener>(self).Type));
        c.Property("owner", Tamber_Ui_UiObject_Wrap.Kind, (env, self, in r) => env.SetHost(r, ScriptValues.Of<UiEventListener>(self).Owner));
        c.Property("count", ArgKind.Num, (env, self, in r) => r.Set(Live(self).Count));
        // The handler is argument 0 here, because the listener already fixes the event type.
        c.ValidatedMethod("add", ArgKind.Void, [[HandlerParam]], (env, self, in a, in r) => Add(env, Live(self), a, 0, "add", once: false));
        c.ValidatedMethod("once", ArgKind.Void, [[HandlerParam]], (env, self, in a, in r) => Add(env, Live(self), a, 0, "once", once: true));
        c.Doc("Adds a handler that is removed before its first call.");
        // Looks up by the script function, so an equal but separately written function is not
        // found and the result is false.
        c.ValidatedMethod("remove", ArgKind.Bool, [[HandlerParam]], (env, self, in a, in r) => r.Set(Live(self).Remove(Key(a, 0, "remove"))));
        c.Doc("False when the function was not a handler here.");
        c.ValidatedMethod("has", ArgKind.Bool, [[HandlerParam]], (env, self, in a, in r) => r.Set(Live(self).Has(Key(a, 0, "has"))));
        c.ValidatedMethod("clear", ArgKind.Void, [[]], (env, self, in a, in r) => Live(self).Clear());
    }

    /// <summary>The event members of every UI object: handlers by type and the listeners of the toolkit's own events.</summary>
    public static void AddObjectMembers<T>(ClassBuilder c, Func<object?, T> live) where T : UiObject
    {
        // The type is argument 0 and the handler argument 1. The arguments of Add are evaluated
        // first, so a disposed object or an empty type is reported before a null handler is. The
        // live delegate comes from the calling unit, which thereby decides the type check and the
        // class name in errors.
        c.ValidatedMethod("on", ArgKind.Void, [[Type, HandlerParam]], (env, self, in a, in r) => Add(env, Listener(live(self), a), a, 1, "on", once: false));
        c.Doc("Adds a handler of an event type (\"click\", \"touchBegin\", \"touchMove\", \"touchEnd\", \"rollOver\", \"rollOut\", \"drop\" or a type of the script's own).");
        c.ValidatedMethod("once", ArgKind.Void, [[Type, HandlerParam]], (env, self, in a, in r) => Add(env, Listener(live(self), a), a, 1, "once", once: true));
        c.Doc("Adds a handler that is removed before its first call.");
        c.ValidatedMethod("off", ArgKind.Bool, [[Type, HandlerParam]], (env, self, in a, in r) => r.Set(Listener(live(self), a).Remove(Key(a, 1, "off"))));
        c.Doc("Removes a handler; false when it was not one.");
        // Data is optional and is read as argument 1 in both overloads. The result is Emit's own,
        // so a script can raise its own event type and learn whether a handler prevented the
        // default.
        c.ValidatedMethod("emit", ArgKind.Bool, [[Type], [Type, new("data", ArgKind.Obj)]], (env, self, in a, in r) =>
            r.Set(live(self).Emit(EventType(a), Args.Obj(a, 1))));
        c.Doc("Raises an event on this object and then its parents, with the data as the context's data; false when a handler called preventDefault.");
        c.ValidatedMethod("getListener", Kind, [[Type]], (env, self, in a, in r) => env.SetHost(r, Listener(live(self), a)));
        // These properties are shorthands: onClick gives the listener that getListener gives for
        // the click type.
        ListenerProperty(c, "onClick", UiEventTypes.Click, live);
        ListenerProperty(c, "onTouchBegin", UiEventTypes.TouchBegin, live);
        ListenerProperty(c, "onTouchMove", UiEventTypes.TouchMove, live);
        ListenerProperty(c, "onTouchEnd", UiEventTypes.TouchEnd, live);
        ListenerProperty(c, "onRollOver", UiEventTypes.RollOver, live);
        ListenerProperty(c, "onRollOut", UiEventTypes.RollOut, live);
        ListenerProperty(c, "onDrop", UiEventTypes.Drop, live);
    }

    /// <summary>
    /// The listener is fetched on each read, after the object is checked, and the property has no
    /// setter: handlers are added to the listener, not assigned over it.
    /// </summary>
    private static void ListenerProperty<T>(ClassBuilder c, string name, string type, Func<object?, T> live) where T : UiObject =>
        c.Property(name, Kind, (env, self, in r) => env.SetHost(r, live(self).GetListener(type)));

    private static UiEventListener Listener(UiObject owner, in HostArgs a) => owner.GetListener(EventType(a));

    /// <summary>
    /// The pattern rejects null and the empty string together, so GetListener and Emit receive a
    /// type with at least one character.
    /// </summary>
    private static string EventType(in HostArgs a) => Args.Str(a, 0) is { Length: > 0 } type ? type : throw new ArgumentException("An event type must be a non-empty string");

    /// <summary>
    /// Returns the script function as the object that identifies a handler. Null throws with the
    /// member's name, so remove and has fail on null instead of answering false.
    /// </summary>
    private static object Key(in HostArgs a, int index, string member) =>
        Args.Obj(a, index) ?? throw new ArgumentException($"{member} expects a handler function, not null");

    /// <summary>
    /// Takes the position of the handler as index, 0 for listener members and 1 for object members.
    /// The null check and the conversion both come before the listener is changed, so a failure in
    /// either adds nothing.
    /// </summary>
    private static void Add(ScriptEnvironment env, UiEventListener listener, in HostArgs a, int index, string member, bool once)
    {
        var key = Key(a, index, member);
        // The listener calls the converted delegate but is also given the function it came from,
        // since off, remove and has only have that function to search with. The key is already
        // known not to be null here.
        var handler = env.ToCallback<Action<UiEventContext>>(key)!;
        if (once) listener.AddOnce(handler, key);
        else listener.Add(handler, key);
    }
}
