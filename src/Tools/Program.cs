using System.CommandLine;
using System.Text;

namespace Tamber.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        return Build().Parse(args).Invoke();
    }

    public static RootCommand Build()
    {
        var root = new RootCommand("Content tools of the game client: builds what the application package and the servers hold.");
        Command[] verbs =
        [
            UiPackVerb.Build(),
        ];
        foreach (var verb in verbs) root.Subcommands.Add(verb);
        return root;
    }
}
