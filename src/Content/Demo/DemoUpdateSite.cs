using System.Text.Json.Nodes;
using Tamber.Content.Payloads;
using Tamber.Content.Publishing;
using Tamber.Formats.Json;
using Tamber.Platform.Storage;

namespace Tamber.Content.Demo;

/// <summary>
/// The demo's update folder: what its "publish.json" names, published for the address it is served at and signed
/// with the package's update signing key. A newer content version can be published in its place: the
/// configuration set then says that version, so the client sees an update arrive on its next start.
/// </summary>
public static class DemoUpdateSite
{
    public const string ManifestName = "publish.json";

    /// <summary>The configuration file whose "version" a newer content version changes.</summary>
    public const string ContentConfigFile = "demo_content.json";

    /// <summary>The key of "loginUrl" in the version configuration that names the echo socket the demo's chat box talks to.</summary>
    public const string EchoKey = "echo";

    /// <summary>The web socket address of the server's echo endpoint (see <c>tamber serve --echo</c>).</summary>
    public static Uri EchoAddress(Uri baseUrl) => new UriBuilder(baseUrl) { Scheme = baseUrl.Scheme == Uri.UriSchemeHttps ? "wss" : "ws", Path = Serving.EchoSocket.Path }.Uri;

    /// <summary>
    /// Publishes the demo's update into <paramref name="siteFolder"/> for <paramref name="baseUrl"/>; unchanged files
    /// stay as they are. <paramref name="contentVersion"/>, when given, is published as the forced and background
    /// version with a configuration set that says so.
    /// </summary>
    public static PublishSummary Publish(string sourceFolder, string packageFolder, string siteFolder, Uri baseUrl,
        string? contentVersion = null, Action<string>? progress = null)
    {
        var source = PublishSource.Read(Path.Combine(sourceFolder, ManifestName));
        // The demo's chat box finds its echo socket beside the update folder.
        var login = source.LoginUrl as JsonObject ?? [];
        login[EchoKey] = EchoAddress(baseUrl).ToString();
        source.LoginUrl = login;
        var signer = DocumentSigner.FromFile(DemoPackageBuilder.SigningKeyPath(packageFolder));
        var versions = PublishVersions.From(source, forced: contentVersion, background: contentVersion);
        if (contentVersion == null) return UpdatePublisher.Publish(source, versions, siteFolder, baseUrl, signer, progress);

        var work = Directory.CreateTempSubdirectory("tamber-demo-content-").FullName;
        try
        {
            source.Forced.Files = [ForcedFilesAt(sourceFolder, packageFolder, contentVersion, work)];
            return UpdatePublisher.Publish(source, versions, siteFolder, baseUrl, signer, progress);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The built forced files with the configuration set packed anew for <paramref name="version"/>; returns their folder.</summary>
    private static string ForcedFilesAt(string sourceFolder, string packageFolder, string version, string work)
    {
        var manifest = DemoManifest.Read(sourceFolder);
        if (manifest.Update?.Config is not { } configSource)
            throw new InvalidDataException($"'{Path.Combine(sourceFolder, DemoManifest.FileName)}' names no update configuration folder to publish a new content version with.");
        var config = Path.Combine(work, "config");
        CopyFolder(Path.Combine(sourceFolder, configSource), config);
        var contentPath = Path.Combine(config, ContentConfigFile);
        var content = File.Exists(contentPath)
            ? JsonText.ReadObjectFile(contentPath, out var error) ?? throw new InvalidDataException(error ?? $"'{contentPath}' is not a JSON object.")
            : new JsonObject();
        content["version"] = version;
        AtomicFile.WriteAllText(contentPath, JsonText.Write(content));

        var forced = Path.Combine(work, DemoUpdateContent.ForcedFolderName);
        CopyFolder(DemoUpdateContent.ForcedFolder(packageFolder), forced);
        var privateKey = File.ReadAllText(DemoPackageBuilder.PrivateKeyPath(packageFolder)).Trim();
        DemoUpdateContent.PackConfig(config, new BundlePacker(forced, PayloadWriter.NewTextKey(), privateKey));
        return forced;
    }

    private static void CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) throw new DirectoryNotFoundException($"'{from}' does not exist; build the demo package first (`tamber demo`).");
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
