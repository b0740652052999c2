/*
 * Passes arguments and console writers to TamberCli.Invoke, returning its exit code.
 */
namespace Tamber.Tools;

public static class Program
{
    public static int Main(string[] args) => TamberCli.Invoke(args, Console.Out, Console.Error);
}
