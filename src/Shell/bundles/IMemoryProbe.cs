namespace Tamber.Shell.Bundles;

/// <summary>The memory figures that the automatic collection reads.</summary>
internal interface IMemoryProbe
{
    /// <summary>Bytes currently allocated, or null when the engine offers no allocation statistics.</summary>
    long? AllocatedBytes { get; }

    /// <summary>The device's memory in megabytes.</summary>
    long SystemMemoryMegabytes { get; }

    bool IsLowMemory { get; }

    /// <summary>The engine's release of assets that nothing references any more.</summary>
    void UnloadUnusedAssets();
}
