using Tamber.Platform.Logging;

namespace Tamber.Platform.Assets;

/// <summary>
/// The shaders of one World, found by name: the built-in ones plus those registered (for example from
/// archives). An unknown name answers the fallback shader and logs a warning once per name.
/// Main thread only.
/// </summary>
public sealed class ShaderLibrary
{
    public const string UnlitName = "Tamber/Unlit";
    public const string TransparentName = "Tamber/Transparent";
    public const string SkeletonName = "Tamber/Skeleton";
    public const string FallbackName = "Tamber/Fallback";

    private readonly EngineLog _log;
    private readonly Dictionary<string, ShaderProgram> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    internal ShaderLibrary(EngineLog log)
    {
        _log = log;
        Fallback = new ShaderProgram(FallbackName, "color");
        foreach (var builtIn in new[]
        {
            new ShaderProgram(UnlitName, "mainTexture", "color"),
            new ShaderProgram(TransparentName, "mainTexture", "color"),
            new ShaderProgram(SkeletonName, "mainTexture", "color", "straightAlpha"),
            Fallback,
        })
            _byName.Add(builtIn.Name, builtIn);
    }

    /// <summary>What unknown names get: drawn in plain colour so a missing shader shows.</summary>
    public ShaderProgram Fallback { get; }

    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>Adds or replaces the shader under its name.</summary>
    public void Register(ShaderProgram shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _byName[shader.Name] = shader;
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The shader of that name; never null: unknown names give <see cref="Fallback"/> and a warning.</summary>
    public ShaderProgram Find(string? name)
    {
        if (name != null && _byName.TryGetValue(name, out var shader)) return shader;
        var shown = name ?? "(none)";
        if (_warned.Add(shown)) _log.Warning($"Shader '{shown}' not found; using {FallbackName}.");
        return Fallback;
    }
}
