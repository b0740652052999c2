/*
 * Hands the process's arguments and console writers to TamberCli, whose exit code becomes the
 * process's.
 */
namespace Tamber.Tools;

public static class Program
{
    public static Task<int> Main(string[] args) => TamberCli.Build(Console.Out, Console.Error).Parse(args).InvokeAsync();
}
