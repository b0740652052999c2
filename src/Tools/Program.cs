namespace Tamber.Tools;

public static class Program
{
    public static int Main(string[] args) => TamberCli.Build(Console.Out, Console.Error).Parse(args).Invoke();
}
