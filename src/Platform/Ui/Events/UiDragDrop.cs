using System.Numerics;
using Tamber.Platform.Core;
using Tamber.Platform.Ui.Widgets;

namespace Tamber.Platform.Ui.Events;

/// <summary>
/// Drags with a touch that is down: an icon follows the touch on top of the UI, and where the touch ends
/// the object hit, then each parent, receives a drop event carrying the drag's data. One drag at a time.
/// </summary>
public sealed class UiDragDrop
{
    private UiLoader? _agent;

    public static UiDragDrop Singleton => World.Current.Singleton<UiDragDrop>();

    public bool IsDragging => Source != null;

    /// <summary>The object being dragged, or null.</summary>
    public UiObject? Source { get; private set; }

    public object? Data { get; private set; }

    /// <summary>The touch the drag follows (the mouse is touch 0), or -1.</summary>
    public int TouchId { get; private set; } = -1;

    /// <summary>The loader that shows the drag's icon while a drag is on; not hit by presses.</summary>
    public UiLoader Agent => _agent is { IsDisposed: false } agent ? agent
        : _agent = new UiLoader(UiToolkit.Current) { Name = "dragAgent", Touchable = false, Fill = UiFill.Fit };

    /// <summary>Starts dragging <paramref name="source"/> with touch <paramref name="touchId"/>, which must be down; a drag already on is cancelled.</summary>
    public void StartDrag(UiObject source, string? icon, object? data, int touchId)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.IsDisposed) throw new ObjectDisposedException(source.ToString(), $"{source} has been disposed and cannot be dragged");
        var screen = UiToolkit.Current.Screen;
        if (screen.TouchPosition(touchId) is not { } at)
            throw new InvalidOperationException($"Touch {touchId} is not down: start a drag from a touch-begin or touch-move handler, with the event's touch");
        Cancel();
        Source = source;
        Data = data;
        TouchId = touchId;
        var agent = Agent;
        agent.Url = icon;
        agent.SetSize(source.Width, source.Height);
        screen.Root.AddChild(agent);
        Place(at);
    }

    /// <summary>Ends the drag without a drop.</summary>
    public void Cancel()
    {
        Source = null;
        Data = null;
        TouchId = -1;
        _agent?.Parent?.RemoveChild(_agent);
    }

    internal void Follow(int touchId, Vector2 at)
    {
        if (touchId != TouchId) return;
        if (Source!.IsDisposed) Cancel();
        else Place(at);
    }

    internal void CancelTouch(int touchId)
    {
        if (touchId == TouchId) Cancel();
    }

    /// <summary>Delivers the drop of a drag that follows <paramref name="touchId"/>; false when none does.</summary>
    internal bool Drop(int touchId, Vector2 at, UiComponent root)
    {
        if (touchId != TouchId) return false;
        var source = Source!;
        var data = Data;
        Cancel();
        if (!source.IsDisposed && root.HitTest(at) is { } target)
            new UiEventContext(UiEventTypes.Drop, source, data, at, touchId).BubbleFrom(target);
        return true;
    }

    private void Place(Vector2 at) => Agent.SetPosition(at.X - Agent.Width / 2, at.Y - Agent.Height / 2);
}
