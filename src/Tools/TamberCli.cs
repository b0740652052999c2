using System.CommandLine;
using System.Security.Cryptography;

namespace Tamber.Tools;

/// <summary>The `tamber` command line: one verb per file, each with its own help, all writing to the given writers.</summary>
public static class TamberCli
{
    /// <summary>The exit code of a command line that does not parse: an unknown verb or option, or a bad value.</summary>
    public const int UsageError = 2;

    /// <summary>Parses and runs a command line; a usage error prints what is wrong and the verb's help, and gives <see cref="UsageError"/>.</summary>
    public static int Invoke(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = Build(output, error).Parse(args);
        var code = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        return parsed.Errors.Count > 0 ? UsageError : code;
    }

    public static RootCommand Build(TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Tools that feed the game client: game projects (new, build), key pairs, encrypted bundles and their inspection, UI packages, packed scripts and configuration, the demo package, update folders and a local update server.");
        root.Subcommands.Add(NewCommand.Create(output, error));
        root.Subcommands.Add(BuildCommand.Create(output, error));
        root.Subcommands.Add(KeysCommand.Create(output, error));
        root.Subcommands.Add(PackCommand.Create(output, error));
        root.Subcommands.Add(InspectCommand.Create(output, error));
        root.Subcommands.Add(UnpackCommand.Create(output, error));
        root.Subcommands.Add(UiPackCommand.Create(output, error));
        root.Subcommands.Add(DemoCommand.Create(output, error));
        root.Subcommands.Add(SigningKeyCommand.Create(output, error));
        root.Subcommands.Add(PublishCommand.Create(output, error));
        root.Subcommands.Add(ResignCommand.Create(output, error));
        root.Subcommands.Add(ServeCommand.Create(output, error));
        root.Subcommands.Add(PackSetCommand.Scripts(output, error));
        root.Subcommands.Add(PackSetCommand.Config(output, error));
        return root;
    }

    /// <summary>Runs a verb's work; an expected failure is printed as one line naming what failed and gives exit code 1.</summary>
    public static int Run(string verb, TextWriter error, Func<int> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or CryptographicException or FormatException)
        {
            error.WriteLine($"tamber {verb}: {e.Message}");
            return 1;
        }
    }
}
