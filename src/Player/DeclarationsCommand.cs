/*
 * Generates the script declarations as text in memory, then either writes them to a file or, with
 * `--check`, compares them with the file there. Create ties the two options to Run, whose result
 * becomes the exit code: 0 when written or matching, 1 when missing, different or failed.
 * PlayerCommand hangs the command under the player's root command.
 */
using System.CommandLine;
using Tamber.Platform.Scripting.Bindings;
using Tamber.Platform.Storage;
using Tamber.Shell.Script;

namespace Tamber.Player;

/// <summary>
/// `tamber-player declarations`: the TypeScript declarations of everything the scripts can reach, from the binding
/// units. It lives in the player because the units are the shell's; the tools carry no script engine.
/// </summary>
public static class DeclarationsCommand
{
    public const string Name = "declarations";
    public const string DefaultPath = "samples/demo/types/tamber.d.ts";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var outFile = new Option<string>("--out") { Description = $"The declaration file to write (default {DefaultPath}).", DefaultValueFactory = _ => DefaultPath };
        var check = new Option<bool>("--check") { Description = "Write nothing; exit with 1 when the file is missing or differs from the binding units." };
        var command = new Command(Name, "Writes the TypeScript declarations (.d.ts) of every bound class the scripts can reach, generated from the binding units.");
        command.Options.Add(outFile);
        command.Options.Add(check);
        command.SetAction(result => Run(result.GetValue(outFile)!, result.GetValue(check), output, error));
        return command;
    }

    private static int Run(string path, bool check, TextWriter output, TextWriter error)
    {
        try
        {
            var text = TypeScriptDeclarations.Write(AutoStaticCodeRegister.Bindings);
            if (check)
            {
                if (!File.Exists(path))
                {
                    error.WriteLine($"tamber-player declarations: no declarations file at {Path.GetFullPath(path)}; run `tamber-player declarations --out {path}` to write it");
                    return 1;
                }
                // The whole text is compared exactly, so a difference in line endings alone counts
                // as out of date.
                if (File.ReadAllText(path) == text)
                {
                    output.WriteLine($"{path} matches the binding units");
                    return 0;
                }
                error.WriteLine($"tamber-player declarations: {path} is out of date; run `tamber-player declarations --out {path}`");
                return 1;
            }
            // The path is made full first because a bare name such as `tamber.d.ts` has an empty
            // folder part, which CreateDirectory rejects. A folder that exists is left as it is.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
            output.WriteLine($"Wrote the declarations of {AutoStaticCodeRegister.Bindings.Count} classes -> {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // ArgumentException is caught for paths that cannot be used: an empty `--out` makes
            // GetFullPath throw it, in either mode.
            error.WriteLine($"tamber-player declarations: {e.Message}");
            return 1;
        }
    }
}
