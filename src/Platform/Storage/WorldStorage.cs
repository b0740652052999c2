using Tamber.Platform.Core;
using Tamber.Platform.Logging;

namespace Tamber.Platform.Storage;

/// <summary>The folders, files, built-in resources and settings of a World.</summary>
public static class WorldStorage
{
    extension(World world)
    {
        public Folders Folders => world.Singleton(static w => new Folders(w.Package, w.Options.DataFolder ?? w.OwnedTempFolder("data")));

        public GameFileSystem Files => world.Singleton(static w => new GameFileSystem(w.Package));

        public BuiltInResources Resources => world.Singleton(static w => new BuiltInResources(w.Package));

        public SettingsStore Settings => world.Singleton(static w => new SettingsStore(w.Folders.DataFolder, w.Log));

        /// <summary>The application package, a folder or zip file; a temporary folder when the options name none.</summary>
        private PackageFolder Package => world.Singleton(static w => new PackageFolder(w.Options.PackagePath ?? w.OwnedTempFolder("package")));
    }
}
