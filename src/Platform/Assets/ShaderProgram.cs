namespace Tamber.Platform.Assets;

/// <summary>
/// A shader known by name. Drawing here is fixed-function, so a shader is its name and the property names
/// it declares; materials carry the values.
/// </summary>
public sealed class ShaderProgram : Asset
{
    public ShaderProgram(string name, params IEnumerable<string> properties)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Properties = [.. properties];
    }

    public IReadOnlyList<string> Properties { get; }

    public bool Declares(string property) => Properties.Contains(property);
}
