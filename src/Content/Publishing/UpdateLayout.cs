namespace Tamber.Content.Publishing;

/// <summary>
/// Where an update folder keeps what: the version configuration under "version/", each forced version's list
/// and files under "force/", each background version's under "back/", all below
/// "&lt;sdk type&gt;/&lt;version or channel&gt;/android/" as the client's address templates name them.
/// </summary>
public static class UpdateLayout
{
    public const string Platform = "android";
    public const string VersionDocument = "version.json";
    public const string ListDocument = "files.json";
    public const string VersionRoot = "version";
    public const string ForcedRoot = "force";
    public const string BackgroundRoot = "back";

    public static string VersionFolder(string sdkType, string channelId) => Join(VersionRoot, sdkType, channelId, Platform);

    public static string ForcedFolder(string sdkType, string version) => Join(ForcedRoot, sdkType, version, Platform);

    public static string BackgroundFolder(string sdkType, string version) => Join(BackgroundRoot, sdkType, version, Platform);

    /// <summary>The version configuration's own address, as LocalConfig.json names it.</summary>
    public static string VersionTemplate(Uri baseUrl) => Template(baseUrl, VersionRoot + "/{0}/{1}/{2}/" + VersionDocument);

    public static string ForcedListTemplate(Uri baseUrl) => Template(baseUrl, ForcedRoot + "/{0}/{1}/{2}/" + ListDocument);

    public static string ForcedFilesTemplate(Uri baseUrl) => Template(baseUrl, ForcedRoot + "/{0}/{1}/{2}/");

    public static string BackgroundListTemplate(Uri baseUrl) => Template(baseUrl, BackgroundRoot + "/{0}/{1}/{2}/" + ListDocument);

    public static string BackgroundFilesTemplate(Uri baseUrl) => Template(baseUrl, BackgroundRoot + "/{0}/{1}/{2}/");

    /// <summary>Braces stay as they are: the client fills them.</summary>
    private static string Template(Uri baseUrl, string relative) => baseUrl.AbsoluteUri.TrimEnd('/') + "/" + relative;

    private static string Join(params string[] parts) => string.Join('/', parts);
}
