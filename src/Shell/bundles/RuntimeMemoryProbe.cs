namespace Tamber;

/// <summary>
/// Memory figures from the .NET runtime. Low memory is reported by the device probes once they exist;
/// until then the answer is "not low".
/// </summary>
internal sealed class RuntimeMemoryProbe : IMemoryProbe
{
    public long? AllocatedBytes => GC.GetTotalMemory(forceFullCollection: false);

    public long SystemMemoryMegabytes => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / ABResManager.mSize;

    public bool IsLowMemory => false;

    public void UnloadUnusedAssets() => GC.Collect();
}
