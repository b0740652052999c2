using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tamber.Shell.Diagnostics;
using Tamber.Shell.HotUpdate;
using Tamber.Shell.Runtime;
using Tamber.Shell.Script;

namespace Tamber.Shell.Boot;

/// <summary>
/// The shell's layers depend one way; the few calls that go up (the log facade into the console, the update
/// steps into the loading window, the console into the scripts' callback) are connected here, at the top.
/// </summary>
internal static class ShellWiring
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Every host that loads the shell (player, tools, tests) must find the layers connected before any shell type runs.")]
    internal static void Connect()
    {
        Debugger.Connect(Debuger.AddLine, static () =>
        {
            var host = TsReflectDefine.Instance;
            return new ErrorReportIdentity(host.loginUserId, host.roleId, host.loginUrl);
        });
        UpdatePrompts.Connect(static () => initWnd.Instance);
        Debuger.Connect(static () => TsReflectDefine.Instance.setGMWnd());
    }
}
