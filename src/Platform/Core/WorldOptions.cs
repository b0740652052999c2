using System.Collections.Immutable;

namespace Tamber.Platform.Core;

/// <summary>How to build a World. Unset folders become temporary ones that the World deletes when disposed.</summary>
public sealed record WorldOptions
{
    /// <summary>The application package: a folder or a zip file.</summary>
    public string? PackagePath { get; init; }

    /// <summary>The persistent data folder; created when missing.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The frame loop's time source; a <see cref="ManualClock"/> when unset.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Wall-clock date and time (time of day in log stamps, calendar dates); the system's when unset.</summary>
    public TimeProvider? TimeProvider { get; init; }

    /// <summary>Window or headless; headless when unset.</summary>
    public IBackend? Backend { get; init; }

    /// <summary>The kind of device the World runs as; the desktop when unset.</summary>
    public DevicePlatform Platform { get; init; } = DevicePlatform.Desktop;

    /// <summary>Where the engine log is also printed from the start, so messages of the construction itself (an unreadable settings file) are seen.</summary>
    public TextWriter? LogEcho { get; init; }

    /// <summary>Settings of the parts above Core, each kept by its type (<c>Http</c> with <c>using Tamber.Platform.Net</c>).</summary>
    internal ImmutableDictionary<Type, object> Parts { get; set; } = ImmutableDictionary<Type, object>.Empty;

    internal T? Part<T>() where T : class => Parts.TryGetValue(typeof(T), out var part) ? (T)part : null;

    internal void SetPart<T>(T part) where T : class => Parts = Parts.SetItem(typeof(T), part);
}
