/*
 * Reads a publish manifest, settles versions, signer and expiry, and has UpdatePublisher write the
 * update folder. Create declares the options, taking those for signing and validity from
 * TrustOptions so that they match resign. Its action resolves these inputs before it calls
 * Publish, prints the summary, and writes the optional nginx files last. It runs inside
 * TamberCli.Run, which maps the exceptions it lists to exit code 1.
 */
using System.CommandLine;
using System.Globalization;
using Tamber.Content.Publishing;

namespace Tamber.Tools;

/// <summary>`tamber publish`: a publish manifest into an update folder that any static server (or `tamber serve`) can serve.</summary>
public static class PublishCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var manifest = new Argument<string>("manifest") { Description = "The publish manifest (JSON, docs/formats.md \"Publish manifest\"); its paths are relative to it." }.Must(ValueRules.ExistingFile);
        var outFolder = new Option<string>("--out") { Description = "The update folder to write; versions published there before stay in place.", Required = true };
        var baseUrl = new Option<string>("--base-url") { Description = "The address the folder is served at, such as http://127.0.0.1:8080/ (the documents' addresses start with it).", Required = true }
            .Must(ValueRules.HttpAddress);
        // The three version options have no default value, so an absent one reaches
        // PublishVersions.From as null.
        var appVersion = new Option<string?>("--app-version") { Description = "The application version to announce. Default: the manifest's." }.Must(ValueRules.DottedVersion);
        var forcedVersion = new Option<string?>("--forced-version") { Description = "The forced-resource version to publish. Default: the manifest's." }.Must(ValueRules.DottedVersion);
        var backgroundVersion = new Option<string?>("--background-version") { Description = "The background-resource version to publish. Default: the manifest's." }.Must(ValueRules.DottedVersion);
        var signingKey = TrustOptions.SigningKey();

        var validDays = TrustOptions.ValidDays();
        var keyId = TrustOptions.KeyId();
        var nginxConf = new Option<string?>("--nginx-conf") { Description = $"Also write an nginx configuration into this folder: {NginxConfig.OriginFile}, an origin that serves the update folder with each file's caching rule ({CachePolicy.FileName}), and {NginxConfig.EdgeFile}, a caching edge in front of it that clients reach at --base-url. Each is a piece of nginx's http block: include it from there." };
        // Has a default factory, as --edge-cache does, so the action can read its value as
        // non-null.
        var originListen = new Option<string>("--origin-listen") { Description = $"With --nginx-conf: where the origin listens and the edge reaches it. Default: {NginxConfig.DefaultOriginListen}.", DefaultValueFactory = _ => NginxConfig.DefaultOriginListen }
            .Must(ValueRules.ListenAddress);
        // Stays null when absent, because its default depends on --base-url and is worked out in
        // the action.
        var edgeListen = new Option<string?>("--edge-listen") { Description = "With --nginx-conf: where the edge listens. Default: the port of --base-url (80 for https, whose TLS is ended in front of the edge)." }
            .Must(ValueRules.ListenAddress);
        var edgeCache = new Option<string>("--edge-cache") { Description = $"With --nginx-conf: the folder the edge keeps its cache in. Default: {NginxConfig.DefaultEdgeCache}.", DefaultValueFactory = _ => NginxConfig.DefaultEdgeCache };

        var command = new Command("publish", "Makes an update folder: the version configuration, the forced and background lists and every file in the layout the client asks for, each document signed, and the caching rules a CDN follows; the version configuration expires after --valid-days (renew it with 'tamber resign'); with --nginx-conf, an nginx origin and caching edge for it.");
        command.Arguments.Add(manifest);
        command.Options.Add(outFolder);
        command.Options.Add(baseUrl);
        command.Options.Add(appVersion);
        command.Options.Add(forcedVersion);
        command.Options.Add(backgroundVersion);
        command.Options.Add(signingKey);
        command.Options.Add(validDays);
        command.Options.Add(keyId);
        command.Options.Add(nginxConf);
        command.Options.Add(originListen);
        command.Options.Add(edgeListen);
        command.Options.Add(edgeCache);
        command.SetAction(result => TamberCli.Run("publish", error, () =>
        {
            // Required makes a missing --base-url a parse error, so the action does not run
            // without one. A UriFormatException is a FormatException, which TamberCli.Run reports.
            var uri = new Uri(result.GetValue(baseUrl)!);
            var source = PublishSource.Read(result.GetValue(manifest)!);
            var versions = PublishVersions.From(source, result.GetValue(appVersion), result.GetValue(forcedVersion), result.GetValue(backgroundVersion));
            // Null when no option, environment variable or default key file gives a key. With
            // --key-id that same case throws instead, before anything is published.
            var signer = SigningKeyCommand.SignerFor(result.GetValue(signingKey), result.GetValue(keyId));
            // The clock is read here, so the validity counts from before publishing starts.
            // --valid-days 0.5 gives 12 hours with Renew true; leaving it out gives the default
            // validity with Renew false.
            var freshness = TrustOptions.Freshness(result.GetValue(validDays));
            var summary = UpdatePublisher.Publish(source, versions, result.GetValue(outFolder)!, uri, signer, line => output.WriteLine("  " + line), freshness);
            output.WriteLine($"Published application {versions.App}, forced {versions.Forced} ({summary.ForcedFiles} files), background {versions.Background} ({summary.BackgroundFiles} bundles, {summary.InGameFiles} in-game files); {summary.FilesWritten} files written, {DocumentSigner.Describe(signer)}.");
            output.WriteLine($"Version configuration: {summary.VersionDocumentPath}");
            // Runs after Publish has returned, so a failure here gives exit code 1 with the update
            // folder already written. --origin-listen, --edge-listen and --edge-cache are read
            // only in this branch.
            if (result.GetValue(nginxConf) is { } confFolder)
            {
                // An explicit --edge-listen wins. Otherwise an http base URL with port 8080 gives
                // "8080", one without a port gives "80" because Uri fills in the scheme's default,
                // and https gives "80" whatever its port is.
                var listen = result.GetValue(edgeListen) ?? (uri.Scheme == Uri.UriSchemeHttp ? uri.Port : 80).ToString(CultureInfo.InvariantCulture);
                var (origin, edge) = NginxConfig.Write(confFolder, result.GetValue(outFolder)!, uri, new NginxConfig.Places(result.GetValue(originListen)!, listen, result.GetValue(edgeCache)!));
                output.WriteLine($"nginx: origin {origin}, edge {edge}");
            }
            return 0;
        }));
        return command;
    }
}
