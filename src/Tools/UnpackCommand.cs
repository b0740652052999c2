using System.CommandLine;
using Tamber.Content.Archives;
using Tamber.Content.Payloads;
using Tamber.Platform.Archives;

namespace Tamber.Tools;

/// <summary>`tamber unpack`: decrypts a bundle and writes its assets back out as files, with the archive's manifest.</summary>
public static class UnpackCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var bundle = new Argument<string>("bundle") { Description = "The bundle file to unpack." }.Must(ValueRules.ExistingFile);
        var package = KeyFiles.ExistingPackageOption();
        var outFolder = new Option<string>("--out") { Description = "The folder the assets are written to.", Required = true };
        var command = new Command("unpack", "Decrypts a bundle with the package's public key and writes each asset as a file, plus the archive manifest.");
        command.Arguments.Add(bundle);
        command.Options.Add(package);
        command.Options.Add(outFolder);
        command.SetAction(result => TamberCli.Run("unpack", error, () =>
        {
            using var reader = PackageReader.Open(result.GetValue(package)!, error);
            return Unpack(result.GetValue(bundle)!, result.GetValue(outFolder)!, output);
        }));
        return command;
    }

    /// <summary>
    /// Existing files with the same names are overwritten, and an exception midway leaves the files
    /// written so far.
    /// </summary>
    private static int Unpack(string path, string folder, TextWriter output)
    {
        using var archive = PayloadReader.OpenBundle(path);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, ArchiveManifest.EntryName), ArchiveManifestWriter.Write(archive.Entries));
        // Case is ignored so that "Logo.png" and "logo.png" stay apart on file systems that do not
        // distinguish them.
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in archive.Entries)
        {
            var file = FileNameOf(entry, used);
            File.WriteAllBytes(Path.Combine(folder, file), archive.ReadBytes(entry));
            output.WriteLine($"  {entry.Name} ({entry.Kind}) -> {Path.Combine(folder, file)}");
        }
        output.WriteLine($"Unpacked {archive.Entries.Count} assets of {path} into {folder}.");
        return 0;
    }

    /// <summary>A file name made only of safe characters, so no manifest entry can write outside the folder.</summary>
    private static string FileNameOf(ArchiveEntry entry, HashSet<string> used)
    {
        // Characters outside ASCII letters, digits, '-' and '_' become '_': "Logo Big" gives
        // "Logo_Big" and "../x" gives "___x".
        var stem = new string([.. entry.Name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_')]);
        var extension = Path.GetExtension(entry.Path);
        // An extension with any other character is dropped whole, not patched.
        if (extension.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '.')) extension = "";
        var name = stem + extension;
        // Add returns false for a taken name, so numbering starts at 2: "a b" and "a_b", both
        // .png, become "a_b.png" and "a_b_2.png".
        for (var n = 2; !used.Add(name); n++) name = $"{stem}_{n}{extension}";
        return name;
    }
}
