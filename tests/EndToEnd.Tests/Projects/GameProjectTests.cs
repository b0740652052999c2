/*
 * Walks one project through its whole working cycle, each step building on the files the last one
 * left. The command line tool runs inside the test process through the Tamber helper, while the
 * finished project is run by a separate player process whose output is awaited line by line. The
 * entry script is broken, restored and finally changed while the player runs, so its original text
 * is kept for the whole test.
 */
using Tamber.EndToEnd.Tests.Player;
using Tamber.Tools;

namespace Tamber.EndToEnd.Tests.Projects;

/// <summary>A team's first hour: a new project, its build, a run, a TypeScript change reloaded and a script error at its TypeScript line.</summary>
public sealed class GameProjectTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    private readonly string _dir = Directory.CreateTempSubdirectory("tamber-project-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void NewProject_Builds_Runs_ReloadsAChangedTypeScriptFile_AndReportsItsErrorsAtTypeScriptLines()
    {
        var project = Path.Combine(_dir, "mygame");
        var entry = Path.Combine(project, "source", "scripts", "bootstrap.ts");
        Assert.Equal(0, Tamber(out _, "new", project));
        // Taken before the first build, so that the comparison below shows whether building
        // replaced a key.
        var keys = KeyTexts(project);

        // A type error stops the build, naming the file and line.
        var original = File.ReadAllText(entry);
        File.WriteAllText(entry, original + "\nconst wrong: number = 'text';\n");
        Assert.Equal(1, Tamber(out var failed, "build", project));
        Assert.Contains($"source/scripts/bootstrap.ts:{LineOf(File.ReadAllText(entry), "const wrong")}:", failed);
        // The type error has to be taken out again, or the builds that follow would fail as well.
        File.WriteAllText(entry, original);

        Assert.Equal(0, Tamber(out var built, "build", project));
        Assert.Contains("bundlejs.jb", built);
        // Nothing changed: nothing is packed again, and the keys are the ones `new` made.
        Assert.Equal(0, Tamber(out var again, "build", project));
        Assert.Contains("scripts are up to date", again);
        Assert.Contains("package is up to date", again);
        Assert.Equal(keys, KeyTexts(project));

        // A module that is deleted leaves the compiled scripts too.
        var extra = Path.Combine(project, "source", "scripts", "extra.ts");
        File.WriteAllText(extra, "export const extra = 1;\n");
        Assert.Equal(0, Tamber(out _, "build", project));
        Assert.True(File.Exists(Path.Combine(project, "build", "scripts", "extra.js")));
        File.Delete(extra);
        Assert.Equal(0, Tamber(out var removed, "build", project));
        Assert.Contains("removed build/scripts/extra.js", removed);
        Assert.False(File.Exists(Path.Combine(project, "build", "scripts", "extra.js")));
        // Removing a module changes the package contents, so this build's output must name the
        // bundle again.
        Assert.Contains("assets/ab/bundlejs.jb", removed);

        using var player = new RunningPlayer(new Dictionary<string, string?>(),
            "--project", project, "--headless", "--confirm-downloads", "--data", Path.Combine(_dir, "data"), "--seconds", "90");
        player.WaitForLine("[mygame] title screen shown", s_limit);
        // The script is edited only after the watcher has reported itself, so the change cannot
        // come before the watching starts.
        player.WaitForLine("typescript: watching", s_limit);

        // The new title text matters because WaitForLine also searches lines already printed, and
        // the old text would match at once. The error is thrown from a timer, after the module has
        // run through, so it does not keep the title line from appearing.
        var changed = original.Replace("title screen shown", "title screen shown again", StringComparison.Ordinal)
            + "\nsetTimeout(() => {\n    throw new Error('thrown on purpose');\n}, 0);\n";
        File.WriteAllText(entry, changed);
        player.WaitForLine("scripts changed (bootstrap.js)", s_limit);
        player.WaitForLine("[mygame] title screen shown again", s_limit);
        player.WaitForLine("thrown on purpose", s_limit);
        player.WaitForLine($"source/scripts/bootstrap.ts:{LineOf(changed, "thrown on purpose")}:", s_limit);
        player.Signal(RunningPlayer.SigTerm);
        // 143 is 128 + 15, the usual exit code for a program ended by SIGTERM.
        Assert.Equal(143, player.Finish(s_limit));
    }

    /// <summary>
    /// Sends normal and error output to one writer, so a caller can search both in a single text.
    /// </summary>
    private static int Tamber(out string text, params string[] args)
    {
        var output = new StringWriter();
        var code = TamberCli.Invoke(args, output, output);
        text = output.ToString();
        return code;
    }

    /// <summary>
    /// Gives the 1-based number of the first line holding the part, or 0 when there is none,
    /// because FindIndex then returns -1. For "a\nb" and "b" it is 2.
    /// </summary>
    private static int LineOf(string text, string part) => text.Split('\n').ToList().FindIndex(line => line.Contains(part, StringComparison.Ordinal)) + 1;

    /// <summary>
    /// Sorting by name makes the joined text independent of the order in which the directory lists
    /// its files.
    /// </summary>
    private static string KeyTexts(string project) =>
        string.Join("\n", Directory.GetFiles(Path.Combine(project, "build", "keys")).Order(StringComparer.Ordinal).Select(File.ReadAllText));
}
