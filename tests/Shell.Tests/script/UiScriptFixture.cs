using Microsoft.ClearScript;
using Tamber.Platform.Ui;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Shell.Tests.script;

/// <summary>A script fixture whose World has the loading-window package added; its view is the script's global <c>view</c>.</summary>
internal sealed class UiScriptFixture : IDisposable
{
    public const string Prelude = "const U = Tamber.Ui; ";

    public UiScriptFixture()
    {
        Toolkit = Script.Bundles.World.Singleton<UiToolkit>();
        Toolkit.ResourceHook = LoadingWindowPack.Hook([], LoadingWindowPack.BlankAtlas());
        Toolkit.AddPackage("res/gui/ui_loading");
        View = (UiComponent)Toolkit.CreateObject(LoadingWindowPack.Name, LoadingWindowPack.View)!;
        SetGlobal("view", View);
    }

    public ScriptFixture Script { get; } = new();

    public UiToolkit Toolkit { get; }

    public UiComponent View { get; }

    public void SetGlobal(string name, object value) => ((ScriptObject)Script.Eval($"(v => globalThis.{name} = v)")!).InvokeAsFunction(Script.Env.Bind(value));

    /// <summary>Runs the code as a function body with the prelude and answers its result as a string.</summary>
    public string? Run(string code) => (string?)Script.Eval("String((() => { " + Prelude + code + " })())");

    public string? ErrorOf(string code) => Script.ErrorOf(Prelude + code);

    public void Dispose() => Script.Dispose();
}
