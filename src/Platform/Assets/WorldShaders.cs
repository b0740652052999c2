using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Assets;

/// <summary>The shader library of a World.</summary>
public static class WorldShaders
{
    extension(World world)
    {
        /// <summary>The shaders of this World, found by name.</summary>
        public ShaderLibrary Shaders => world.Singleton(static w => new ShaderLibrary(w.Log));
    }
}
