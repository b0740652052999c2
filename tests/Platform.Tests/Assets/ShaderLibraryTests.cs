/*
 * Checks shader lookup by name through a world's library: registered and built-in shaders are
 * found, unknown names give the fallback with a warning, and registrations stay within their
 * world. Each test creates its own world, so neither shaders nor warnings carry over.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Tests.Assets;

public sealed class ShaderLibraryTests
{
    [Fact]
    public void FindsBuiltInAndRegisteredShadersByName()
    {
        using var world = new World();
        var custom = new ShaderProgram("Game/Water", "mainTexture", "waveSpeed");
        world.Shaders.Register(custom);

        Assert.Same(custom, world.Shaders.Find("Game/Water"));
        var unlit = world.Shaders.Find(ShaderLibrary.UnlitName);
        Assert.Equal(ShaderLibrary.UnlitName, unlit.Name);
        Assert.Same(unlit, world.Shaders.Find(ShaderLibrary.UnlitName));
    }

    [Fact]
    public void UnknownNamesGiveTheFallbackAndOneWarningPerName()
    {
        using var world = new World();
        var warnings = new List<string>();
        world.Log.Receiver = (text, _, kind) => { if (kind == LogKind.Warning) warnings.Add(text); };

        // Three failed lookups must give two warnings: the repeated name warns once, and null
        // counts as a name of its own.
        Assert.Same(world.Shaders.Fallback, world.Shaders.Find("Missing/One"));
        Assert.Same(world.Shaders.Fallback, world.Shaders.Find("Missing/One"));
        Assert.Same(world.Shaders.Fallback, world.Shaders.Find(null));

        Assert.Equal(2, warnings.Count);
        Assert.Contains("Missing/One", warnings[0]);
    }

    [Fact]
    public void EachWorldHasItsOwnRegistry()
    {
        using var first = new World();
        first.Shaders.Register(new ShaderProgram("Game/Only"));
        // Created after the registration, so a registry shared between worlds would already
        // contain the shader here.
        using var second = new World();
        Assert.False(second.Shaders.Contains("Game/Only"));
    }
}
