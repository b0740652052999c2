/*
 * Loads the window's resources, builds its widgets once the last load has answered, and only then
 * starts StartUpManager's launch sequence. From there the sequence and the update steps report
 * progress and open the message box, and a click hides the box and runs the stored callback, which
 * may retry a step or quit. One box serves the download, network, write and disk questions, so a
 * new question replaces the message and callbacks of the one before. Destroy gives the resources
 * back and turns late answers away.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Tamber.Formats.Json;
using Tamber.Platform.Core;
using Tamber.Platform.Routines;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.Shell.Config;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Resources;
using Tamber.Shell.Runtime;

namespace Tamber.Shell.Boot;

/// <summary>
/// The loading window: a three-phase progress bar with its percentage, and one message box with a
/// confirm and a cancel button for the download question and the network and disk errors.
/// </summary>
public sealed class initWnd : IUpdatePrompts
{
    public const string NoNetDefaultText = "Network error. Please check your connection and try again.";
    public const string WriteFailedDefaultText = "Could not write the downloaded file. Please check your storage and try again.";

    private List<string> mResList = [];
    private readonly List<string> _heldRes = [];
    private bool _destroyed;
    private UiComponent? _view;
    private UiController? tipsCtrl;
    private UiController? statuscCtrl;
    private UiButton? tipsBtn;
    private UiProgressBar? progressBar;
    private UiProgressBar? progressBar2;
    private UiText? progressTxt;
    private UiButton? tipYesBtn;
    private UiButton? tipNoBtn;
    private UiText? tipTxt;
    private UiController? barCtrl;
    private UiGraph? aniGraph;
    private Action? yesCallback;
    private Action? noCallback;
    private long _SysInitCoroutineId = -1;
    private float _initTime;
    private readonly World _world = World.Current;

    public Action? endCallback;
    public float TotalTime;

    /// <summary>
    /// Kept per World and not per window, so a no-network box can reuse the texts of an earlier
    /// download question.
    /// </summary>
    private sealed class ProcessState
    {
        public JsonObject? Json;
    }

    private static ProcessState State => World.Current.Singleton<ProcessState>();

    public static initWnd Instance => World.Current.Singleton(static () => new initWnd());

    /// <summary>The popup texts of the last download question.</summary>
    public static JsonObject? json
    {
        get => State.Json;
        private set => State.Json = value;
    }

    public string pkgName => "ui_loading";

    public string resName => "wnd_KVT_loading_denglu";

    public float sysInitTime => _initTime;

    internal UiComponent? View => _view;

    internal string? ProgressText => progressTxt?.Text;

    internal double BarValue => progressBar?.Value ?? -1;

    internal string? TipText => tipTxt?.Text;

    internal bool BoxShown => tipsCtrl?.SelectedPage == "show";

    internal UiButton? ConfirmButton => tipYesBtn;

    internal UiButton? CancelButton => tipNoBtn;

    public void Init()
    {
        UiToolkit.Current.DefaultFont = PathUtil.fontName;
        mResList = UiPackageUtil.GetItemRes(pkgName, resName);
        // With no names to load, no callback would come to build the window, so the failure is
        // logged here and the launch sequence stays unstarted.
        if (mResList.Count == 0)
        {
            Debugger.Log("[launcher]:加载初始界面资源失败：找不到资源");
            return;
        }
        var answered = 0;
        // Fixed before the first request, so a load that answers while the loop still runs is
        // compared with the full number: with 3 names, answers 1 and 2 only add up and the third
        // builds the window.
        var target = mResList.Count;
        foreach (var name in mResList.ToArray())
        {
            ResManager.Instance.LoadRes(name, url =>
            {
                // After Destroy a late resource is given back at once, and the window is never built.
                if (_destroyed)
                {
                    ResManager.Instance.Unload(url);
                    return;
                }
                _heldRes.Add(url);
                answered++;
                if (answered == target) CreateUIObject();
            }, true, (int)EResType.Texture);
        }
    }

    private void CreateUIObject()
    {
        if (UiToolkit.Current.CreateObject(pkgName, resName) is not UiComponent view)
        {
            Debugger.Log("[launcher]:加载初始界面资源失败：创建界面UI失败");
            return;
        }
        _view = view;
        UiToolkit.Current.Screen.AddChild(view);
        tipsCtrl = view.GetController("tips");
        statuscCtrl = view.GetController("status_C");
        tipsBtn = view.GetChild("n8") as UiButton;
        var progress = view.GetChild("progress_loading") as UiComponent;
        progressBar = progress?.GetChild("bar") as UiProgressBar;
        progressBar2 = progress?.GetChild("bar2") as UiProgressBar;
        progressTxt = progress?.GetChild("title") as UiText;
        tipYesBtn = tipsBtn?.GetChild("btn_confirm") as UiButton;
        tipNoBtn = tipsBtn?.GetChild("btn_cancel") as UiButton;
        tipTxt = tipsBtn?.GetChild("tips") as UiText;
        barCtrl = progressBar2?.GetController("status");
        aniGraph = (progressBar2?.GetChild("n3") as UiComponent)?.GetChild("n0") as UiGraph;
        // SetBars prints the bar's value with a percent sign, so a maximum of 100 is what makes
        // fill and text agree.
        foreach (var bar in Bars()) bar.Max = 100;
        SetBars(0);
        // Cleared first, so that one click runs one handler.
        tipYesBtn?.ClearClickHandlers();
        tipNoBtn?.ClearClickHandlers();
        if (tipNoBtn != null) tipNoBtn.Clicked += OnChooseNo;
        if (tipYesBtn != null) tipYesBtn.Clicked += OnChooseYes;
        if (statuscCtrl != null) statuscCtrl.SelectedPage = "yes";
        if (barCtrl != null) barCtrl.SelectedPage = "hide";
        // Widgets and click handlers must be in place by now: on a low disk this call opens the
        // error box at once. It also initialises LocalConfig, so the save below has to come after
        // it.
        StartUpManager.Singleton.onSplashEnd();
        LocalConfig.Singleton.SaveToLocal();
        StartSysInitProgress();
    }

    /// <summary>
    /// Maps a phase's share onto its part of the bar: SysInit covers 0 to 20, HotFix 20 to 70,
    /// other types 70 to 100. HotFix with 3 of 8 gives 20 + ceiling(18.75) = 39; rounding up keeps
    /// the percentage whole. totalSize is the divisor, so callers must pass a value other than
    /// zero.
    /// </summary>
    public void ShowProgress(float loadedSize, float totalSize, EProgressType type)
    {
        var (start, span) = type switch
        {
            EProgressType.SysInit => (0f, 20f),
            EProgressType.HotFix => (20f, 50f),
            _ => (70f, 30f),
        };
        SetBars(start + MathF.Ceiling(loadedSize / totalSize * span));
    }

    /// <summary>Both bars and the percentage change together, so the text never names a share the fill does not show.</summary>
    private void SetBars(double value)
    {
        foreach (var bar in Bars()) bar.Value = value;
        if (progressTxt != null && progressBar != null)
            progressTxt.Text = progressBar.Value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Unattended runs: the download question is confirmed as soon as it is asked, and the log says so.</summary>
    public bool ConfirmDownloadsUnasked { get; set; }

    public void ShowDownloadPopup(JsonObject tempJson, int size, Action? yes, Action? no)
    {
        // Stored for ShowListTextPopup, which takes its message and button titles from the same
        // document.
        json = tempJson;
        SetBars(0);
        yesCallback = yes;
        noCallback = no;
        SetTitles(JsonText.AsString(tempJson["confirm"]), JsonText.AsString(tempJson["cancel"]));
        if (tipsCtrl != null) tipsCtrl.SelectedPage = "show";
        if (tipsBtn?.GetChild("icon") is UiLoader icon) icon.Url = "ui://ui_loading/" + JsonText.AsString(tempJson["title"]);
        // The number format in the template is replaced as plain text, not evaluated: size 2048
        // turns "%.2f%s" into "2048KB". A missing tip becomes an empty message.
        var tip = (JsonText.AsString(tempJson["tip"]) ?? "").Replace("%.2f%s", size.ToString(CultureInfo.InvariantCulture) + "KB", StringComparison.Ordinal);
        if (tipTxt != null) tipTxt.Text = tip;
        Debugger.Log("[launcher]: download question: " + tip);
        // Comes after the callbacks are stored, because OnChooseYes runs whatever yesCallback
        // holds and hides the box again.
        if (!ConfirmDownloadsUnasked) return;
        Debugger.Log($"[launcher]: download of {size} KB confirmed without asking");
        OnChooseYes();
    }

    public void ShowNoNetPopup(Action? yes, Action? no) => ShowListTextPopup(NoNetDefaultText, yes, no);

    public void ShowWriteFileErrorPopup(Action? yes, Action? no) => ShowListTextPopup(WriteFailedDefaultText, yes, no);

    /// <summary>
    /// The no-network and write-failure boxes say what the forced list document's "tip2" says; before
    /// any document has supplied texts they say <paramref name="fallback"/> and keep the buttons' titles.
    /// </summary>
    private void ShowListTextPopup(string fallback, Action? yes, Action? no)
    {
        var texts = json;
        if (tipTxt != null) tipTxt.Text = JsonText.AsString(texts?["tip2"]) ?? fallback;
        SetTitles(JsonText.AsString(texts?["confirm"]), JsonText.AsString(texts?["cancel"]));
        if (tipsCtrl != null) tipsCtrl.SelectedPage = "show";
        yesCallback = yes;
        noCallback = no;
    }

    /// <summary>
    /// A null confirm or cancel leaves the button's present title, which may come from an earlier
    /// question. The low-disk check passes itself as yes, so confirming tests the disk again.
    /// </summary>
    public void ShowErrorTips(string title, Action? yes, Action? no, string? confirm = null, string? cancel = null)
    {
        if (tipTxt != null) tipTxt.Text = title;
        SetTitles(confirm, cancel);
        if (tipsCtrl != null) tipsCtrl.SelectedPage = "show";
        yesCallback = yes;
        noCallback = no;
    }

    public void OnChooseYes()
    {
        HideBox();
        // Taken out and cleared before the call, since the callback may open the next box and
        // store new callbacks, as the low-disk retry does while space is still short; clearing
        // afterwards would wipe those.
        var callback = yesCallback;
        yesCallback = null;
        callback?.Invoke();
    }

    public void OnChooseNo()
    {
        HideBox();
        var callback = noCallback;
        noCallback = null;
        // With no callback given, cancelling ends the program.
        if (callback != null) callback();
        else _world.Quit();
    }

    public void StartSysInitProgress()
    {
        // StartUpManager reads this through sysInitTime and waits until one second past it before
        // it stops the animation.
        _initTime = _world.Time.Time;
        _SysInitCoroutineId = CoroutineManager.Singleton.startCoroutine(SysInitProgress());
    }

    public void StopSysInitProgress() => CoroutineManager.Singleton.stopCoroutine(_SysInitCoroutineId);

    private IEnumerator SysInitProgress()
    {
        while (TotalTime < 1 && _view != null)
        {
            yield return new WaitSeconds(0.01f);
            // Halves the remaining distance on each step: from zero, 0.5, 0.75 and 0.875 show as
            // 10, 15 and 18 percent. The bar nears 20 without knowing how long the work takes, and
            // float rounding brings TotalTime to 1 after some 25 steps.
            TotalTime += (1 - TotalTime) * 0.5f;
            ShowProgress(TotalTime, 1, EProgressType.SysInit);
        }
    }

    public void runCallBack()
    {
        // Cleared before the call, so a second runCallBack does nothing unless a new callback was
        // set.
        var callback = endCallback;
        endCallback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Closes the window and gives back each resource load once: those that have answered now, the others
    /// as they answer (releasing a name that is still loading would change nothing).
    /// </summary>
    public void Destroy()
    {
        // Set first, so a load answering from here on is unloaded by its own callback in Init.
        _destroyed = true;
        foreach (var url in _heldRes) ResManager.Instance.Unload(url);
        _heldRes.Clear();
        if (_view == null) return;
        tipYesBtn?.ClearClickHandlers();
        tipNoBtn?.ClearClickHandlers();
        SetBars(100);
        _view.Dispose();
        _view = null;
    }

    private void HideBox()
    {
        if (tipsCtrl != null) tipsCtrl.SelectedPage = "hide";
    }

    private void SetTitles(string? confirm, string? cancel)
    {
        if (tipYesBtn != null && confirm != null) tipYesBtn.Title = confirm;
        if (tipNoBtn != null && cancel != null) tipNoBtn.Title = cancel;
    }

    /// <summary>
    /// Yields just the bars that were found, so SetBars does nothing before the view is built and
    /// copes with a layout that lacks one.
    /// </summary>
    private IEnumerable<UiProgressBar> Bars()
    {
        if (progressBar != null) yield return progressBar;
        if (progressBar2 != null) yield return progressBar2;
    }
}
