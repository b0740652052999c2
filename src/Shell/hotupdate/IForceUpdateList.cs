namespace Tamber;

/// <summary>The forced update list as the start-up sequence drives it: prepared for a version, then run to its end.</summary>
public interface IForceUpdateList
{
    void Reset(string? version);

    void SetUrlList(List<UrlEntry>? list);

    /// <summary>The file download addresses.</summary>
    List<UrlEntry> DownloadUrlList { get; set; }

    /// <summary>Brings the forced files from <paramref name="localVersion"/> up to the server's; calls back once every one is in place.</summary>
    void CheckUpdate(string? localVersion, Action callback);
}
