/*
 * Declares a "uipack" command that compiles a UI package source and reports straight to the
 * console. Build ties the parsed values to Run, which picks the output folder, calls
 * UiPackageCompiler and turns the outcome into an exit code. It has no bundle step and asks for no
 * keys.
 */
using System.CommandLine;
using Tamber.Content.UiPackages;

namespace Tamber.Tools;

/// <summary>"tamber uipack": compiles a UI package source into its description and atlas pictures.</summary>
public static class UiPackVerb
{
    public static Command Build()
    {
        var source = new Argument<FileInfo>("source") { Description = "The package source (JSON); pictures and files are relative to it." };
        var output = new Option<DirectoryInfo>("--output", "-o")
        {
            Description = "Folder for \"<package>_fui.bytes\", the atlas pictures and the item files (default: the source's folder).",
        };
        var quiet = new Option<bool>("--quiet", "-q") { Description = "Print only errors." };
        var command = new Command("uipack", "Compile a UI package source (JSON plus pictures) into \"<package>_fui.bytes\" and atlas pictures.")
        {
            source, output, quiet,
        };
        command.SetAction(parse => Run(parse.GetValue(source)!, parse.GetValue(output), parse.GetValue(quiet)));
        return command;
    }

    /// <summary>
    /// Returns 0 on success and 1 for bad data, an I/O error or denied access; other exceptions
    /// pass through to the caller.
    /// </summary>
    private static int Run(FileInfo source, DirectoryInfo? output, bool quiet)
    {
        // --output wins, else the source's own folder. DirectoryName is null for a root path, and
        // then the current directory is used.
        var folder = output?.FullName ?? source.DirectoryName ?? Environment.CurrentDirectory;
        try
        {
            // With --quiet the compiler gets null in place of a line callback; errors still go to
            // the error stream below.
            var result = UiPackageCompiler.CompileFile(source.FullName, folder, quiet ? null : Console.WriteLine);
            if (!quiet) Console.WriteLine($"{Path.GetFileName(result.DescriptionPath)}: {result.AtlasPaths.Count} atlas picture(s), {result.CopiedFiles.Count} file(s) in {folder}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"uipack: {e.Message}");
            return 1;
        }
    }
}
