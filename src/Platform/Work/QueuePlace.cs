namespace Tamber.Platform.Work;

/// <summary>Where a new request goes among the waiting ones of its priority.</summary>
public enum QueuePlace
{
    /// <summary>After every waiting request of its priority or higher.</summary>
    Back,

    /// <summary>Before every waiting request of its priority or lower: the next of them taken.</summary>
    Front,
}
