using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tamber.Content.Archives;
using Tamber.Content.PackedSets;
using Tamber.Content.Payloads;
using Tamber.Content.UiPackages;
using Tamber.Formats.Cipher;
using Tamber.Formats.Json;
using Tamber.Formats.Layout;
using Tamber.Formats.Signatures;
using Tamber.Platform.Assets;
using Tamber.Platform.Assets.Codecs;
using Tamber.Platform.Storage;

namespace Tamber.Content.Demo;

/// <summary>
/// Builds the demo application package from its sources (<see cref="DemoManifest"/>): the bundles' key pair
/// (public key "resources/pub_rsa.txt", private key in "keys/" beside the package) and the update signing key
/// (verification key "resources/update_pub.txt", signing key in "keys/"), both made on the first build and kept
/// by every later one (<see cref="DemoKeys"/>), the resources, the UI packages and fonts as encrypted bundles in
/// "assets/ab/", and the content its update server hands out (<see cref="DemoUpdateContent"/>). The package is
/// assembled in a sibling folder and moved into place at the end, so it is either complete or absent.
/// </summary>
public static class DemoPackageBuilder
{
    /// <summary>Where the shell looks for built-in bundles inside the package.</summary>
    public const string BundleFolder = PathLayout.BuiltInBundleFolder;

    public const string PublicKeyEntry = "resources/" + PayloadCipher.PublicKeyResource + ".txt";

    public const string UpdateKeyEntry = "resources/" + UpdateSignature.PublicKeyResource + ".txt";

    public const string LocalConfigFile = PathLayout.LocalConfigName;

    public const string BuiltInListFile = PathLayout.BuiltInListName;

    /// <summary>The private key of a package's bundles: "keys/private_rsa.txt" in the package's parent folder.</summary>
    public static string PrivateKeyPath(string outputFolder) => Path.Combine(ParentOf(outputFolder), "keys", "private_rsa.txt");

    /// <summary>The key that signs the demo's update documents: "keys/update_signing.txt" in the package's parent folder.</summary>
    public static string SigningKeyPath(string outputFolder) => Path.Combine(ParentOf(outputFolder), "keys", "update_signing.txt");

    /// <summary>The folder that holds the package, its keys and its update content.</summary>
    public static string ParentOf(string outputFolder) =>
        Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder)))
        ?? throw new ArgumentException($"The package folder '{outputFolder}' needs a parent folder for its keys.", nameof(outputFolder));

    /// <summary>Builds the package unless it is up to date; true when it built.</summary>
    public static bool BuildIfMissing(string sourceFolder, string outputFolder, Action<string>? progress = null)
    {
        if (IsUpToDate(sourceFolder, outputFolder))
        {
            progress?.Invoke($"{outputFolder} is up to date");
            return false;
        }
        Build(sourceFolder, outputFolder, progress);
        return true;
    }

    /// <summary>
    /// True when the package exists, its every file is newer than every source (each file under the source
    /// folder and each font), its built-in bundles are all there and its public key matches the private key.
    /// </summary>
    public static bool IsUpToDate(string sourceFolder, string outputFolder)
    {
        var manifest = DemoManifest.Read(sourceFolder);
        if (!Directory.Exists(outputFolder)) return false;
        var built = Directory.EnumerateFiles(outputFolder, "*", SearchOption.AllDirectories).ToList();
        if (built.Count == 0 || !KeysMatch(outputFolder) || !File.Exists(SigningKeyPath(outputFolder))) return false;
        if (DemoUpdateContent.IsMissing(manifest, outputFolder)) return false;
        var listed = JsonText.ReadObjectFile(Path.Combine(outputFolder, BuiltInResources.Folder, BuiltInListFile), out _);
        if (listed == null || listed.Any(m => !File.Exists(Path.Combine(outputFolder, BundleFolder, m.Key)))) return false;
        // Compiled scripts live outside the source folder (a project's "build/scripts"): they count as sources too.
        var scriptFolders = new[] { manifest.Scripts, manifest.Update?.Scripts }.OfType<string>().Select(f => Path.Combine(sourceFolder, f)).Where(Directory.Exists);
        var sources = Directory.EnumerateFiles(sourceFolder, "*", SearchOption.AllDirectories)
            .Concat(scriptFolders.SelectMany(f => Directory.EnumerateFiles(f, "*", SearchOption.AllDirectories)))
            .Concat(manifest.Fonts.Select(f => Path.Combine(sourceFolder, f.File!)));
        var newestSource = sources.Select(File.GetLastWriteTimeUtc).Max();
        return built.Select(File.GetLastWriteTimeUtc).Min() > newestSource;
    }

    /// <summary>
    /// Builds the package, replacing any earlier one, with the kept keys unless <paramref name="newKeys"/> asks for
    /// new ones (a game installed from the old keys then heals by downloading its content again); faults throw naming the file concerned.
    /// </summary>
    public static void Build(string sourceFolder, string outputFolder, Action<string>? progress = null, bool newKeys = false)
    {
        var manifest = DemoManifest.Read(sourceFolder);
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder));
        // One staging folder per process, so two builds at once never pull each other's files away.
        var staging = $"{output}.partial-{Environment.ProcessId}";
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        Directory.CreateDirectory(staging);
        try
        {
            var keys = DemoKeys.LoadOrMake(output, newKeys, progress);
            Write(staging, PublicKeyEntry, System.Text.Encoding.UTF8.GetBytes(keys.BundlePublicKey + "\n"), progress);
            Write(staging, UpdateKeyEntry, System.Text.Encoding.UTF8.GetBytes(keys.VerificationKey + "\n"), progress);

            var packer = new BundlePacker(Path.Combine(staging, BundleFolder), keys.TextKey, keys.BundlePrivateKey);
            foreach (var source in manifest.UiPackages) PackUiPackage(Path.Combine(sourceFolder, source), staging, packer, progress);
            foreach (var font in manifest.Fonts) PackFont(Path.Combine(sourceFolder, font.File!), font.Name!, staging, packer, progress);
            if (manifest.Scripts != null) PackScripts(Path.Combine(sourceFolder, manifest.Scripts), staging, packer, progress);
            CopyResources(sourceFolder, manifest.Resources, staging, progress);

            var updateStaging = $"{DemoUpdateContent.FolderOf(output)}.partial-{Environment.ProcessId}";
            DemoUpdateContent.Build(manifest, sourceFolder, updateStaging, keys.TextKey, keys.BundlePrivateKey, progress);

            keys.Save(output, progress);
            ReplaceFolder(updateStaging, DemoUpdateContent.FolderOf(output));
            ReplaceFolder(staging, output);
        }
        catch
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            var updateStaging = $"{DemoUpdateContent.FolderOf(output)}.partial-{Environment.ProcessId}";
            if (Directory.Exists(updateStaging)) Directory.Delete(updateStaging, recursive: true);
            throw;
        }
        progress?.Invoke($"package ready in {output}");
    }

    private static void ReplaceFolder(string staging, string target)
    {
        if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
        if (Directory.Exists(staging)) Directory.Move(staging, target);
    }

    private static void PackUiPackage(string sourcePath, string staging, BundlePacker packer, Action<string>? progress)
    {
        var work = Directory.CreateTempSubdirectory("tamber-demo-ui-").FullName;
        try
        {
            var compiled = UiPackageCompiler.CompileFile(sourcePath, work);
            foreach (var (path, bytes) in UiPackageCompiler.PackBundles(compiled, packer)) Report(staging, path, bytes, progress);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static void PackFont(string fontPath, string name, string staging, BundlePacker packer, Action<string>? progress)
    {
        if (!File.Exists(fontPath)) throw new FileNotFoundException($"Font '{fontPath}' does not exist.", fontPath);
        var font = new FontData(name, File.ReadAllBytes(fontPath));
        var archive = new AssetArchiveWriter();
        archive.Add(name, StoredKinds.ForType(typeof(FontData))!.Kind, StoredKinds.Encode(font, new AssetRefs([font])));
        var (path, bytes) = packer.Write(BundlePlan.NameOf(name), archive);
        Report(staging, path, bytes, progress);
    }

    private static void PackScripts(string folder, string staging, BundlePacker packer, Action<string>? progress)
    {
        var (path, bytes, _) = new PackedSetPacker(PackedSet.Scripts, packer).PackFolder(folder);
        Report(staging, path, bytes, progress);
    }

    private static void CopyResources(string sourceFolder, IEnumerable<string> resources, string staging, Action<string>? progress)
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { Path.GetFileName(PublicKeyEntry), Path.GetFileName(UpdateKeyEntry) };
        foreach (var resource in resources)
        {
            var from = Path.Combine(sourceFolder, resource);
            var name = Path.GetFileName(from);
            if (!names.Add(name)) throw new InvalidDataException($"Resource '{from}': the package already has a resource '{name}'.");
            if (!File.Exists(from)) throw new FileNotFoundException($"Resource '{from}' does not exist.", from);
            var bytes = name switch
            {
                LocalConfigFile => LocalConfigText(from),
                BuiltInListFile => BuiltInListText(from, Path.Combine(staging, BundleFolder)),
                _ => File.ReadAllBytes(from),
            };
            Write(staging, BuiltInResources.Folder + name, bytes, progress);
        }
    }

    /// <summary>The local configuration in the form the shell writes it, checked to have an application version.</summary>
    private static byte[] LocalConfigText(string path)
    {
        var root = ReadObject(path);
        if (JsonText.AsString(root["appVer"]) is not { Length: > 0 }) throw new InvalidDataException($"'{path}' has no \"appVer\"; the game ignores a local configuration without one.");
        return System.Text.Encoding.UTF8.GetBytes(JsonText.Write(root));
    }

    /// <summary>The built-in bundle list with each bundle's MD5; it must name exactly the bundles built.</summary>
    private static byte[] BuiltInListText(string path, string bundleFolder)
    {
        var listed = ReadObject(path);
        var built = Directory.Exists(bundleFolder) ? Directory.GetFiles(bundleFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList() : [];
        var missing = listed.Select(m => m.Key).Where(name => !built.Contains(name, StringComparer.Ordinal)).ToList();
        var unlisted = built.Where(name => !listed.ContainsKey(name!)).ToList();
        if (missing.Count > 0 || unlisted.Count > 0)
            throw new InvalidDataException($"'{path}' must list exactly the bundles built ({string.Join(", ", built)}); "
                + $"not built: {(missing.Count > 0 ? string.Join(", ", missing) : "none")}; not listed: {(unlisted.Count > 0 ? string.Join(", ", unlisted) : "none")}.");
        var withDigests = new JsonObject();
        foreach (var name in listed.Select(m => m.Key))
            withDigests[name] = new JsonObject { ["md5"] = Convert.ToHexString(MD5.HashData(File.ReadAllBytes(Path.Combine(bundleFolder, name)))) };
        return System.Text.Encoding.UTF8.GetBytes(JsonText.Write(withDigests));
    }

    private static JsonObject ReadObject(string path) =>
        JsonText.ReadObjectFile(path, out var error)
        ?? throw new InvalidDataException(error ?? $"'{path}' does not hold a JSON object.");

    private static bool KeysMatch(string outputFolder)
    {
        var publicPath = Path.Combine(outputFolder, PublicKeyEntry);
        var privatePath = PrivateKeyPath(outputFolder);
        if (!File.Exists(publicPath) || !File.Exists(privatePath)) return false;
        try
        {
            // The runtime's key readers, not the payload cipher's library: this runs at every start, and that library's set-up costs tens of milliseconds.
            using var publicKey = RSA.Create();
            publicKey.ImportSubjectPublicKeyInfo(Convert.FromBase64String(File.ReadAllText(publicPath).Trim()), out _);
            using var privateKey = RSA.Create();
            privateKey.ImportPkcs8PrivateKey(Convert.FromBase64String(File.ReadAllText(privatePath).Trim()), out _);
            var (mine, theirs) = (publicKey.ExportParameters(false), privateKey.ExportParameters(false));
            return mine.Modulus.AsSpan().SequenceEqual(theirs.Modulus) && mine.Exponent.AsSpan().SequenceEqual(theirs.Exponent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static void Write(string staging, string entry, byte[] bytes, Action<string>? progress)
    {
        var path = Path.Combine(staging, entry);
        AtomicFile.WriteAllBytes(path, bytes);
        Report(staging, path, bytes.Length, progress);
    }

    private static void Report(string staging, string path, long bytes, Action<string>? progress) =>
        progress?.Invoke($"{Path.GetRelativePath(staging, path).Replace('\\', '/')} ({bytes} bytes)");
}
