using Tamber.Content.Demo;
using Tamber.Content.Publishing;
using Tamber.Formats.Signatures;
using Tamber.Player;
using Tamber.TestSupport;

namespace Tamber.EndToEnd.Tests.Player;

/// <summary>Runs the built player as its own process, as a user would.</summary>
internal static class PlayerProcess
{
    /// <summary>The demo package's update signer (the package built first when needed): servers of the tests sign what they serve with it.</summary>
    public static DocumentSigner DemoSigner() => DocumentSigner.FromFile(DemoPackageBuilder.SigningKeyPath(BuiltDemo().Package));

    /// <summary>The demo's sources and its package, built first when needed.</summary>
    public static DemoFolders BuiltDemo()
    {
        var error = new StringWriter();
        var demo = DefaultFolders.FindDemo(error) ?? throw new InvalidOperationException(error.ToString());
        if (!DefaultFolders.BuildDemoPackage(demo, TextWriter.Null, error)) throw new InvalidOperationException(error.ToString());
        return demo;
    }

    /// <summary>A loopback server that answers as <paramref name="documents"/> says, with each document's signature beside it.</summary>
    public static LoopbackHttpServer SignedServer(Func<string, LoopbackResponse> documents)
    {
        var signer = DemoSigner();
        return new LoopbackHttpServer(path =>
        {
            var bare = path.Split('?')[0];
            if (!bare.EndsWith(UpdateSignature.SignatureSuffix, StringComparison.Ordinal)) return documents(path);
            var document = documents(bare[..^UpdateSignature.SignatureSuffix.Length]);
            return document.Status == 200 ? LoopbackResponse.Ok(signer.Sign(document.Body)) : document;
        });
    }

    public static (int ExitCode, string Output) Run(params string[] args) => Run(new Dictionary<string, string?>(), args);

    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        using var player = new RunningPlayer(environment, args);
        var code = player.Finish(TimeSpan.FromMinutes(2));
        return (code, player.Output);
    }
}
