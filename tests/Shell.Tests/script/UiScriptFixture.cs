using System.Numerics;
using Microsoft.ClearScript;
using Tamber.Platform.Core;
using Tamber.Platform.Input;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Shell.Tests.Script;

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

    public World World => Script.Bundles.World;

    /// <summary>Reports the mouse at a point of the root (design units, y downwards) with its button held or not, and runs a frame.</summary>
    public void Mouse(float x, float y, bool down)
    {
        World.Input.SetMouse(ToInput(x, y));
        World.Input.SetMouseButton(0, down);
        World.Step();
    }

    /// <summary>Reports one touch at a point of the root and runs a frame.</summary>
    public void Touch(int finger, float x, float y, TouchStage stage)
    {
        World.Input.SetTouches([new TouchPoint(finger, ToInput(x, y), stage)]);
        World.Step();
        World.Input.SetTouches([]);
    }

    public void Click(float x, float y)
    {
        Mouse(x, y, true);
        Mouse(x, y, false);
    }

    private Vector2 ToInput(float x, float y)
    {
        var screen = Toolkit.Screen;
        return new Vector2(x * screen.Scale + screen.X, World.ScreenHeight - (y * screen.Scale + screen.Y));
    }

    public void SetGlobal(string name, object value) => ((ScriptObject)Script.Eval($"(v => globalThis.{name} = v)")!).InvokeAsFunction(Script.Env.Bind(value));

    /// <summary>Runs the code as a function body with the prelude and answers its result as a string.</summary>
    public string? Run(string code) => (string?)Script.Eval("String((() => { " + Prelude + code + " })())");

    public string? ErrorOf(string code) => Script.ErrorOf(Prelude + code);

    public void Dispose() => Script.Dispose();
}
