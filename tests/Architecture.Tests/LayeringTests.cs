namespace Tamber.Architecture.Tests;

/// <summary>The layers of the shell and of the engine, checked on the compiled assemblies.</summary>
public sealed class LayeringTests
{
    /// <summary>
    /// The shell, bottom up: the runtime helpers and the logging facade, configuration and paths, bundles,
    /// the hot update, the resource manager, the debug console and test hooks, the script host, and boot,
    /// which starts them all and connects the few calls that go up (ShellWiring).
    /// </summary>
    public static readonly LayerOrder Shell = new(
        ["Tamber.Shell.Runtime"],
        ["Tamber.Shell.Config"],
        ["Tamber.Shell.Bundles"],
        ["Tamber.Shell.HotUpdate"],
        ["Tamber.Shell.Resources"],
        ["Tamber.Shell.Diagnostics"],
        ["Tamber.Shell.Script"],
        ["Tamber.Shell.Boot"]);

    /// <summary>
    /// The engine, bottom up: the World and the values all share; the log; storage and input; asset data, HTTP
    /// and the scene; drawing, sound, the Java bridge and routines, which act on the scene; the components of
    /// physics, layout, animation and video, the immediate GUI and the bounded request queue; the stored kinds of assets and components;
    /// archives; the UI toolkit; the headless backend; and the composition root that makes a World of them all.
    /// </summary>
    public static readonly LayerOrder Platform = new(
        ["Tamber.Platform.Core"],
        ["Tamber.Platform.Logging"],
        ["Tamber.Platform.Storage", "Tamber.Platform.Input"],
        ["Tamber.Platform.Assets", "Tamber.Platform.Net", "Tamber.Platform.Scenes"],
        ["Tamber.Platform.Rendering", "Tamber.Platform.Audio", "Tamber.Platform.Bridge", "Tamber.Platform.Routines"],
        ["Tamber.Platform.Physics", "Tamber.Platform.Layout", "Tamber.Platform.Animation", "Tamber.Platform.Video", "Tamber.Platform.Gui", "Tamber.Platform.Work"],
        ["Tamber.Platform.Assets.Codecs"],
        ["Tamber.Platform.Archives"],
        ["Tamber.Platform.Ui"],
        ["Tamber.Platform.Headless"],
        ["Tamber.Platform.Hosting"]);

    [Fact]
    public void TheEngineDependsOneWay() => AssertNone(Platform.Violations(TypeReferenceGraph.Of(AssemblyOf("Tamber.Platform")), "Tamber.Platform"));

    [Fact]
    public void TheShellDependsOneWay() => AssertNone(Shell.Violations(TypeReferenceGraph.Of(AssemblyOf("Tamber.Shell")), "Tamber.Shell"));

    internal static string AssemblyOf(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    internal static void AssertNone(IReadOnlyList<string> violations) =>
        Assert.True(violations.Count == 0, $"{violations.Count} layering violations:\n" + string.Join("\n", violations));
}
