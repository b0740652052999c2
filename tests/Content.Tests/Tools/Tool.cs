using Tamber.Tools;

namespace Tamber.Content.Tests.Tools;

/// <summary>Runs a `tamber` command line in process, as its Main does, capturing both writers.</summary>
internal static class Tool
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = TamberCli.Invoke(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
