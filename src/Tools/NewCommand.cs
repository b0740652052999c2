/*
 * Defines the new verb, which unpacks a project template embedded in this assembly and gives the
 * project its keys. The action refuses a folder with content, calls Write to copy the template
 * with the game's name filled in, then opens the result as a GameProject. That order matters,
 * because the opened project supplies the package folder the keys are saved for. IsGameName guards
 * the name before the action uses it.
 */
using System.CommandLine;
using System.Reflection;
using System.Text;
using Tamber.Content.Demo;
using Tamber.Content.Projects;
using Tamber.Platform.Storage;

namespace Tamber.Tools;

/// <summary>`tamber new`: a game project folder a team can own, which builds and runs as it is.</summary>
public static class NewCommand
{
    /// <summary>
    /// Marks the embedded resources that belong to the template; what follows it is the path inside
    /// the project, so "template/README.md" becomes "README.md".
    /// </summary>
    private const string TemplatePrefix = "template/";
    private const string NamePlaceholder = "{{name}}";

    /// <summary>Template files whose text names the game.</summary>
    private static readonly string[] s_named = ["package.json", "README.md", "source/scripts/bootstrap.ts"];

    public static Command Create(TextWriter output, TextWriter error)
    {
        // The trailing separator is trimmed first, because GetFileName gives an empty text for
        // "games/my-game/"; trimmed, it gives "my-game".
        var name = new Argument<string>("name") { Description = "The project's folder, made here; its last part names the game (letters, digits, '-' and '_')." }
            .Must(text => IsGameName(Path.GetFileName(Path.TrimEndingDirectorySeparator(text))) ? null : $"'{text}' must end in a name of letters, digits, '-' and '_' only.");
        var command = new Command("new", "Makes a game project: TypeScript scripts against the shell's declarations, a UI package with one screen, a publish manifest, "
            + "its key pairs (made once in build/keys, kept out of version control) and a README with the commands that build and run it.");
        command.Arguments.Add(name);
        command.SetAction(result => TamberCli.Run("new", error, () =>
        {
            var folder = result.GetValue(name)!;
            // An existing but empty folder is accepted. The test runs before the first write, so
            // no existing file is overwritten by the template.
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
                throw new IOException($"'{folder}' already exists and is not empty; pick a new folder.");
            var game = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)));
            var written = Write(folder, game);
            output.WriteLine($"  {written} files written");
            var project = GameProject.Open(folder);
            // With makeNew false, keys already there are kept; Save then stores the pair for the
            // package.
            var keys = DemoKeys.LoadOrMake(project.PackageFolder, makeNew: false, line => output.WriteLine("  " + line));
            keys.Save(project.PackageFolder, line => output.WriteLine("  " + line));
            output.WriteLine($"Made the game project {folder}. Build it with `tamber build {folder}` and run it with `tamber-player --project {folder}`.");
            return 0;
        }));
        return command;
    }

    /// <summary>Writes the template into <paramref name="folder"/> with the game's name filled in; returns the number of files.</summary>
    private static int Write(string folder, string game)
    {
        var assembly = typeof(NewCommand).Assembly;
        var count = 0;
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(TemplatePrefix, StringComparison.Ordinal)))
        {
            var relative = resource[TemplatePrefix.Length..];
            var bytes = Read(assembly, resource);
            // Only the listed files are decoded and searched; the others keep their exact bytes,
            // so content that is not UTF-8 text survives. The comparison uses the path as the
            // resource spells it, with forward slashes.
            if (s_named.Contains(relative)) bytes = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(bytes).Replace(NamePlaceholder, game, StringComparison.Ordinal));
            // A file named .gitignore would be left out of the build's resources: it is kept as "gitignore".
            if (relative == "gitignore") relative = ".gitignore";
            AtomicFile.WriteAllBytes(Path.Combine(folder, relative), bytes);
            count++;
        }
        return count;
    }

    /// <summary>
    /// The name must come from the assembly's own resource list, as it does in Write; for an
    /// unknown name the stream would be null.
    /// </summary>
    private static byte[] Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Takes 1 to 64 characters, ASCII only: "my-game_2" passes, while "my game", "my.game" and
    /// "café" do not. The dot being barred also rules out "." and ".." as a last part.
    /// </summary>
    private static bool IsGameName(string name) => name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
