using System.Runtime.CompilerServices;
using Tamber.Platform.Core;

namespace Tamber.Platform.Storage;

/// <summary>
/// A World's record of the pooled arrays its loaded objects hold (<see cref="HeldBytes"/>), so that what is still
/// held goes back to the pool when the World ends. The record is weak: an object dropped without being destroyed
/// takes its array with it to the collector, as an array of its own would go.
/// </summary>
internal sealed class HeldMemory : IDisposable
{
    private static readonly object s_held = new();
    private readonly ConditionalWeakTable<HeldBytes, object> _held = [];

    public static HeldMemory Of(World world) => world.Singleton<HeldMemory>();

    /// <summary>Takes <paramref name="bytes"/> over for one object; they go back with <see cref="HeldBytes.GiveBack"/> or at the World's end.</summary>
    public HeldBytes Keep(PooledBytes bytes)
    {
        var held = new HeldBytes(bytes, this);
        _held.Add(held, s_held);
        return held;
    }

    /// <summary>How many arrays the World's objects hold now.</summary>
    public int Count => _held.Count();

    internal void Forget(HeldBytes held) => _held.Remove(held);

    public void Dispose()
    {
        foreach (var held in _held.Select(p => p.Key).ToList()) held.GiveBack("its World has ended");
    }
}
