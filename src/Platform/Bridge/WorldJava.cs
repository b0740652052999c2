using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Bridge;

/// <summary>The Java bridge of a World.</summary>
public static class WorldJava
{
    extension(World world)
    {
        /// <summary>The Java side: class handles and the scene messages it sends.</summary>
        public JavaBridge Java => world.Singleton(static w => new JavaBridge(w.Log, w.MainThread, w.Scene));
    }
}
