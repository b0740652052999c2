using Tamber.Platform.Core;

namespace Tamber;

/// <summary>Small host services for the scripts: the logged-in identity for error reports, the developer-window callback and the back-key action chain.</summary>
public sealed class TsReflectDefine
{
    private readonly List<Action> OnEscapeAction = [];

    public static TsReflectDefine Instance => World.Current.Singleton<TsReflectDefine>();

    public string? loginUrl;
    public string? loginUserId;
    public string? roleId;

    /// <summary>The scripts' developer-window callback, run by <see cref="setGMWnd"/>.</summary>
    public Action? callBack;

    /// <summary>Runs the developer-window callback; the stored flag is the debug console's to toggle.</summary>
    public void setGMWnd() => callBack?.Invoke();

    /// <summary>Stores the login address ("1"), the user id ("2") or the role id ("3") for error reports.</summary>
    public void setDebuggerCallBack(string? type, string? str)
    {
        switch (type)
        {
            case "1": loginUrl = str; break;
            case "2": loginUserId = str; break;
            case "3": roleId = str; break;
        }
    }

    public void AddEscapeAction(Action action) => OnEscapeAction.Add(action);

    public void RunEscapeAction()
    {
        foreach (var action in OnEscapeAction.ToArray()) action();
    }
}
