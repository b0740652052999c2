using Tamber.Content.Publishing;

namespace Tamber.Content.Demo;

/// <summary>The demo's update folder: what its "publish.json" names, published for the address it is served at.</summary>
public static class DemoUpdateSite
{
    public const string ManifestName = "publish.json";

    /// <summary>Publishes the demo's update into <paramref name="siteFolder"/> for <paramref name="baseUrl"/>; unchanged files stay as they are.</summary>
    public static PublishSummary Publish(string sourceFolder, string siteFolder, Uri baseUrl, Action<string>? progress = null)
    {
        var source = PublishSource.Read(Path.Combine(sourceFolder, ManifestName));
        return UpdatePublisher.Publish(source, PublishVersions.From(source), siteFolder, baseUrl, signer: null, progress);
    }
}
