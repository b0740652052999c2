using System.Numerics;

namespace Tamber.Platform.Ui.Events;

/// <summary>
/// One event on its way from the object it started on up through the parents. Each handler sees the object
/// whose listener runs as <see cref="Sender"/>; <see cref="StopPropagation"/> keeps it from the parents.
/// </summary>
public sealed class UiEventContext(string type, UiObject initiator, object? data = null, Vector2 inputPosition = default, int touchId = -1)
{
    /// <summary>The touch id the mouse has.</summary>
    public const int MouseTouchId = 0;

    public string Type { get; } = type;

    /// <summary>The object the event started on (for a drop: the dragged object).</summary>
    public UiObject Initiator { get; } = initiator;

    /// <summary>The object whose handlers are running now.</summary>
    public UiObject Sender { get; internal set; } = initiator;

    public object? Data { get; } = data;

    /// <summary>Where the input was, in the root's design units (origin top left, y downwards).</summary>
    public Vector2 InputPosition { get; } = inputPosition;

    /// <summary>The finger of a touch event (the mouse is touch 0); -1 for an event that no touch raised.</summary>
    public int TouchId { get; } = touchId;

    public bool IsPropagationStopped { get; private set; }

    public bool IsDefaultPrevented { get; private set; }

    public void StopPropagation() => IsPropagationStopped = true;

    /// <summary>Skips what the toolkit does after the event: on a touch begin, the press of a button and the click that would follow.</summary>
    public void PreventDefault() => IsDefaultPrevented = true;

    /// <summary>Runs the handlers of <see cref="Initiator"/> and then of each parent, until one stops it.</summary>
    public UiEventContext Bubble() => BubbleFrom(Initiator);

    internal UiEventContext BubbleFrom(UiObject start)
    {
        for (var o = start; o != null && !IsPropagationStopped; o = o.Parent) Deliver(o);
        return this;
    }

    /// <summary>Runs the handlers of one object only.</summary>
    internal UiEventContext Deliver(UiObject target)
    {
        Sender = target;
        target.FindListener(Type)?.Call(this);
        return this;
    }
}
