/*
 * Gives each UI test its own headless World, toolkit and loaded fixture package, with hook calls
 * and logged problems kept in lists for the tests to read. Tests set input or build widgets, call
 * World.Step and inspect the backend's renderer.
 */
using Tamber.Platform.Assets;
using Tamber.Platform.Core;
using Tamber.Platform.Headless;
using Tamber.Platform.Logging;
using Tamber.Platform.Ui;
using Tamber.Platform.Ui.Packages;
using Tamber.Platform.Ui.Widgets;
using Tamber.TestSupport.UiFixtures;

namespace Tamber.Platform.Tests.Ui;

/// <summary>A headless World with the loading-window package added by path through the resource hook.</summary>
internal sealed class UiTestWorld : IDisposable
{
    public UiTestWorld(int screenWidth = 720, int screenHeight = 1280)
    {
        Backend = new HeadlessBackend(screenWidth, screenHeight);
        World = new World(new WorldOptions { Backend = Backend });
        Toolkit = World.Singleton<UiToolkit>();
        // Set before the package is added, so that whatever loading logs ends up in the exception
        // message below. Kinds other than Log are kept, not errors alone.
        World.Log.Receiver = (text, _, kind) => { if (kind != Tamber.Platform.Logging.LogKind.Log) Errors.Add(text); };
        Toolkit.ResourceHook = LoadingWindowPack.Hook(HookCalls, Atlas, clickSound: ClickSound);
        Pack = Toolkit.AddPackage("res/gui/ui_loading") ?? throw new InvalidOperationException("fixture package did not load: " + string.Join("; ", Errors));
    }

    public HeadlessBackend Backend { get; }

    public World World { get; }

    public UiToolkit Toolkit { get; }

    public UiPack Pack { get; }

    public Texture Atlas { get; } = LoadingWindowPack.BlankAtlas();

    public Audio.SoundClip ClickSound { get; } = new([0f, 0.5f, -0.5f, 0f], 1, 8000);

    public List<string> HookCalls { get; } = [];

    public List<string> Errors { get; } = [];

    /// <summary>
    /// Creates the view without placing it on the screen; the caller adds it before it can be drawn
    /// or pressed.
    /// </summary>
    public UiComponent View() => (UiComponent)Toolkit.CreateObject(LoadingWindowPack.Name, LoadingWindowPack.View)!;

    public void Dispose() => World.Dispose();
}
