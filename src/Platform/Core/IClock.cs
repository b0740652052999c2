namespace Tamber.Platform.Core;

/// <summary>The time source of a World's frame loop, in seconds since an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }
}
