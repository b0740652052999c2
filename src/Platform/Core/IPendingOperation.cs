namespace Tamber.Platform.Core;

/// <summary>Anything a routine can wait on by yielding it: resumed in the first frame in which it is done.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
