using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Formats.PackedSets;
using Tamber.Platform.Archives;

namespace Tamber.Content.PackedSets;

/// <summary>
/// Packs a folder of script modules or configuration files into its packed bundle, one text asset per
/// file named by its entry key, and single changed files into chips.
/// </summary>
public sealed class PackedSetPacker(PackedSet set, BundlePacker packer)
{
    /// <summary>Told of every file added: its path, its entry key, its 1-based number and the count.</summary>
    public event Action<string, string, int, int>? FileAdded;

    /// <summary>The whole folder into the packed bundle; two files with one key are refused naming both.</summary>
    public (string Path, long Bytes, int Entries) PackFolder(string folder)
    {
        var files = PackedSourceFolder.Collect(folder, set.Extensions);
        if (files.Count == 0) throw new InvalidDataException($"The folder '{folder}' has no files to pack into {set.BundleName}.");
        var archive = new AssetArchiveWriter();
        for (var i = 0; i < files.Count; i++)
        {
            var (key, file) = files[i];
            archive.Add(key, AssetKinds.TextData, File.ReadAllBytes(file), Path.GetExtension(file).ToLowerInvariant());
            FileAdded?.Invoke(file, key, i + 1, files.Count);
        }
        var (path, bytes) = packer.Write(set.BundleName, archive);
        return (path, bytes, files.Count);
    }

    /// <summary>One file into its chip, named by its key and the set's chip suffix.</summary>
    public (string Path, long Bytes) PackChip(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException($"The changed file '{file}' does not exist.", file);
        var archive = new AssetArchiveWriter();
        archive.Add(PackedEntryKey.Of(file), AssetKinds.TextData, File.ReadAllBytes(file), Path.GetExtension(file).ToLowerInvariant());
        return packer.Write(set.ChipName(file), archive);
    }
}
