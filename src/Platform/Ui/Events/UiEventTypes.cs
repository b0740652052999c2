namespace Tamber.Platform.Ui.Events;

/// <summary>The names of the events the toolkit raises itself; scripts may raise others under their own names.</summary>
public static class UiEventTypes
{
    /// <summary>A press and release on the same object (or inside it), with no drag in between.</summary>
    public const string Click = "click";

    public const string TouchBegin = "touchBegin";

    /// <summary>Raised on the object the touch began on, wherever the touch has moved.</summary>
    public const string TouchMove = "touchMove";

    /// <summary>Raised on the object the touch began on, wherever it ends.</summary>
    public const string TouchEnd = "touchEnd";

    /// <summary>The mouse came over the object; not passed to parents.</summary>
    public const string RollOver = "rollOver";

    /// <summary>The mouse left the object; not passed to parents.</summary>
    public const string RollOut = "rollOut";

    /// <summary>A drag ended over the object: the context's data is the drag's data, its initiator the dragged object.</summary>
    public const string Drop = "drop";

    /// <summary>True for the events whose listeners make an object take input in the hit test.</summary>
    public static bool IsInput(string type) => type is Click or TouchBegin or TouchMove or TouchEnd or RollOver or RollOut or Drop;
}
