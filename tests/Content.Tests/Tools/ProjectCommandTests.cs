/*
 * Runs `new` and `build` in process through Tool.Run and checks exit codes, error text and the
 * files on disk. The theory drives `new` into two refusals; the fact lets it succeed first, then
 * points `build` at the wrong folder.
 */
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

/// <summary>What `new` and `build` refuse, before any work: each answer names the folder or the name concerned.</summary>
public sealed class ProjectCommandTests
{
    [Theory]
    [InlineData("my game", 2, "must end in a name")]
    [InlineData("taken", 1, "already exists and is not empty")]
    public void NewRefusesANameThatIsNotOne_AndAFolderInUse(string name, int code, string expected)
    {
        using var folder = new TempFolder();
        // Only the "taken" row targets this folder. The text is read back at the end to show that
        // the refusal left it untouched.
        folder.Write("taken/notes.txt", "ours"u8.ToArray());

        var result = Run("new", folder.Combine(name));

        Assert.Equal(code, result.Code);
        Assert.Contains(expected, result.Error);
        Assert.Equal("ours", File.ReadAllText(folder.Combine("taken", "notes.txt")));
    }

    [Fact]
    public void NewWritesTheProjectWithItsNameAndKeys_AndBuildRefusesAFolderThatIsNoProject()
    {
        using var folder = new TempFolder();
        var project = folder.Combine("space_run");

        Assert.Equal(0, Run("new", project).Code);
        Assert.Contains("space_run", File.ReadAllText(Path.Combine(project, "package.json")));
        Assert.Contains("/build/", File.ReadAllText(Path.Combine(project, ".gitignore")));
        Assert.True(File.Exists(Path.Combine(project, "build", "keys", "private_rsa.txt")));
        Assert.True(File.Exists(Path.Combine(project, "build", "keys", "update_signing.txt")));

        // The parent folder holds the new project but has no tsconfig.json of its own, so `build`
        // must refuse it.
        var notProject = Run("build", folder.Path);
        Assert.Equal(1, notProject.Code);
        Assert.Contains("is not a game project: it has no tsconfig.json", notProject.Error);
    }
}
