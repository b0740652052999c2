using Tamber.Shell.Runtime;

namespace Tamber.Shell.Bundles;

/// <summary>Memory figures from the .NET runtime; whether memory is low is the device probes' answer.</summary>
internal sealed class RuntimeMemoryProbe : IMemoryProbe
{
    public long? AllocatedBytes => GC.GetTotalMemory(forceFullCollection: false);

    public long SystemMemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / ABResManager.mSize;

    public bool IsLowMemory => DeviceUtils.IsLowMemory;

    public void UnloadUnusedAssets() => GC.Collect();
}
