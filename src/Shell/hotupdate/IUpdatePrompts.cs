using System.Text.Json.Nodes;

namespace Tamber.Shell.HotUpdate;

/// <summary>
/// What the update steps and the script start show the player: the loading bar, the download question and
/// the failure boxes. The loading window implements it; the update never knows the window itself.
/// </summary>
public interface IUpdatePrompts
{
    /// <summary>Fills the bar's share of <paramref name="type"/> by <paramref name="loadedSize"/> of <paramref name="totalSize"/>.</summary>
    void ShowProgress(float loadedSize, float totalSize, EProgressType type);

    /// <summary>Asks before a download of <paramref name="size"/> KiB, with the texts of the version configuration.</summary>
    void ShowDownloadPopup(JsonObject tempJson, int size, Action? yes, Action? no);

    void ShowNoNetPopup(Action? yes, Action? no);

    void ShowWriteFileErrorPopup(Action? yes, Action? no);

    /// <summary>A box saying <paramref name="title"/>; the buttons keep their titles unless <paramref name="confirm"/> or <paramref name="cancel"/> name new ones.</summary>
    void ShowErrorTips(string title, Action? yes, Action? no, string? confirm = null, string? cancel = null);

    /// <summary>Ends the prompts and what shows them, once the scripts' first screen is up.</summary>
    void Destroy();
}
