using Tamber.Platform.Core;

namespace Tamber.Platform.Gui;

/// <summary>The immediate-mode GUI of a World.</summary>
public static class WorldGui
{
    extension(World world)
    {
        /// <summary>The immediate-mode GUI that components draw with in their GUI moment.</summary>
        public ImmediateGui Gui => world.Singleton<ImmediateGui>();
    }
}
