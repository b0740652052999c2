namespace Tamber;

/// <summary>The background update list as the start-up sequence drives it: prepared for a version, then started.</summary>
public interface IBackUpdateList
{
    void Reset(string? version);

    void SetUrlList(List<UrlEntry>? list);

    /// <summary>The file download addresses.</summary>
    List<UrlEntry> DownloadUrlList { get; set; }

    /// <summary>Fetches the list; calls back when it has been read.</summary>
    void CheckUpdate(Action? callback, bool useCache);

    /// <summary>Starts downloading the listed files in the background.</summary>
    void BeginBackDownLoad();
}
