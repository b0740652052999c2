using Tamber.Content.Archives;

namespace Tamber.Content.Payloads;

/// <summary>Packs planned bundles: source files into an asset archive, the archive into an encrypted payload, the payload into the output folder.</summary>
public sealed class BundlePacker(string outputFolder, string textKey, string privateKey)
{
    private readonly string _outputFolder = Path.GetFullPath(outputFolder);

    /// <summary>Told of every file added: the bundle, the file, its kind, its 1-based number and the bundle's file count.</summary>
    public event Action<BundlePlan, string, string, int, int>? FileAdded;

    /// <summary>Packs one bundle and gives the path written and its size.</summary>
    public (string Path, long Bytes, int Assets) Pack(BundlePlan plan)
    {
        var writer = new AssetArchiveWriter();
        for (var i = 0; i < plan.Files.Count; i++)
        {
            writer.AddFile(plan.Files[i]);
            FileAdded?.Invoke(plan, plan.Files[i], SourceKinds.Of(plan.Files[i]), i + 1, plan.Files.Count);
        }
        var (target, bytes) = Write(plan.Name, writer);
        return (target, bytes, writer.Count);
    }

    /// <summary>Encrypts an archive built by the caller into the bundle <paramref name="bundleName"/>; gives the path written and its size.</summary>
    public (string Path, long Bytes) Write(string bundleName, AssetArchiveWriter archive)
    {
        var target = TargetOf(bundleName);
        var payload = PayloadWriter.Encrypt(archive.ToBytes(), textKey, privateKey);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        Platform.Storage.AtomicFile.WriteAllBytes(target, payload);
        return (target, payload.Length);
    }

    /// <summary>Where a bundle goes; a name that would leave the output folder is refused.</summary>
    public string TargetOf(string bundleName)
    {
        var target = Path.GetFullPath(Path.Combine(_outputFolder, bundleName));
        var root = _outputFolder.EndsWith(Path.DirectorySeparatorChar) ? _outputFolder : _outputFolder + Path.DirectorySeparatorChar;
        if (!target.StartsWith(root, StringComparison.Ordinal) || Path.IsPathRooted(bundleName))
            throw new InvalidDataException($"Bundle name '{bundleName}' would be written outside the output folder '{_outputFolder}'.");
        return target;
    }
}
