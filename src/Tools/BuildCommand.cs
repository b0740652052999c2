/*
 * Defines the build verb. Create only declares the argument and option and attaches the action;
 * nothing is built until the verb is invoked. The action opens the project folder, passes it with
 * the site address to ProjectBuilder.Build, and prints the result, all inside TamberCli.Run, which
 * receives the verb's name and the error writer.
 */
using System.CommandLine;
using Tamber.Content.Projects;

namespace Tamber.Tools;

/// <summary>`tamber build`: a game project from its sources to its package and its signed update folder, in one step.</summary>
public static class BuildCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var project = new Argument<string>("project") { Description = "The game project folder (made by `tamber new`). Default: the current folder.", DefaultValueFactory = _ => "." }
            .Must(ValueRules.ExistingFolder);
        // Kept as text so that ValueRules.HttpAddress can judge what the user typed; the action
        // turns it into a Uri.
        var baseUrl = new Option<string>("--base-url")
        {
            Description = $"The address build/site will be served at (the documents' addresses start with it). Default: {ProjectBuilder.DefaultBaseUrl}, the package's built-in server.",
            DefaultValueFactory = _ => ProjectBuilder.DefaultBaseUrl.ToString(),
        }.Must(ValueRules.HttpAddress);
        var command = new Command("build", "Builds a game project: TypeScript compiled to modules with source maps, then, when an input changed, scripts, configuration, "
            + "UI packages and bundles packed into build/package with the project's kept keys, and the update published and signed into build/site.");
        command.Arguments.Add(project);
        command.Options.Add(baseUrl);
        command.SetAction(result => TamberCli.Run("build", error, () =>
        {
            var opened = GameProject.Open(result.GetValue(project)!);
            // The builder's progress lines are indented two spaces, which sets them apart from the
            // closing summary.
            var summary = ProjectBuilder.Build(opened, new Uri(result.GetValue(baseUrl)!), line => output.WriteLine("  " + line));
            output.WriteLine($"Built {opened.PackageFolder} and published {summary.FilesWritten} new file(s) into {opened.SiteFolder}.");
            return 0;
        }));
        return command;
    }
}
