namespace Tamber.Platform.Storage;

/// <summary>The two folders of a World: the read-only package and the persistent data folder.</summary>
public sealed class Folders
{
    internal Folders(PackageFolder package, string dataFolder)
    {
        Package = package;
        DataFolder = Path.GetFullPath(dataFolder).TrimEnd('/');
        Directory.CreateDirectory(DataFolder);
    }

    public PackageFolder Package { get; }

    /// <summary>The package folder or zip file path, the "package file path" of the path layout.</summary>
    public string PackagePath => Package.Path;

    /// <summary>The persistent folder, without a trailing separator.</summary>
    public string DataFolder { get; }

    /// <summary>Free bytes on the disk that holds the data folder.</summary>
    public long FreeDiskBytes => new DriveInfo(DataFolder).AvailableFreeSpace;

    /// <summary>Total bytes of the disk that holds the data folder.</summary>
    public long TotalDiskBytes => new DriveInfo(DataFolder).TotalSize;
}
