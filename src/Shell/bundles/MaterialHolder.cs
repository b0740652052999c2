namespace Tamber.Shell.Bundles;

/// <summary>A material to re-shade: its index, the shader to find by name and the properties to set afterwards.</summary>
public sealed class MaterialHolder
{
    public int matIdx;

    public string name = "";

    public string shaderName = "";

    public List<MatPropertyInfo> properties = [];
}
