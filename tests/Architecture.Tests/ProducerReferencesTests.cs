using Mono.Cecil;

namespace Tamber.Architecture.Tests;

/// <summary>The producing side (Content and the `tamber` tool) stands on the engine and the shared formats alone.</summary>
public sealed class ProducerReferencesTests
{
    [Theory]
    [InlineData("Tamber.Content")]
    [InlineData("tamber")]
    public void TheProducerReachesNeitherTheShellNorAScriptEngine(string assembly)
    {
        var reached = Reached(assembly);
        Assert.Contains("Tamber.Formats", reached);
        Assert.DoesNotContain(reached, name => name == "Tamber.Shell" || name == "Tamber.Platform.Scripting" || name.StartsWith("Microsoft.ClearScript", StringComparison.Ordinal));
    }

    /// <summary>The assemblies of this build that <paramref name="assembly"/> references, directly or through each other.</summary>
    private static SortedSet<string> Reached(string assembly)
    {
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>([assembly]);
        while (pending.TryPop(out var name))
        {
            var path = LayeringTests.AssemblyOf(name);
            if (!File.Exists(path) || !reached.Add(name)) continue;
            using var module = ModuleDefinition.ReadModule(path);
            foreach (var reference in module.AssemblyReferences) pending.Push(reference.Name);
        }
        return reached;
    }
}
