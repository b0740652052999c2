using Tamber.Platform.Core;

namespace Tamber.Platform.Logging;

/// <summary>The engine log of a World.</summary>
public static class WorldLog
{
    extension(World world)
    {
        /// <summary>Messages of the engine and the game, delivered on the main thread; echoed from the start when the options say where.</summary>
        public EngineLog Log => world.Singleton(static w => new EngineLog(w.MainThread) { Echo = w.Options.LogEcho });
    }
}
