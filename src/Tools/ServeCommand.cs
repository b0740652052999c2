/*
 * Runs an HTTP server over a folder until it is cancelled, with optional faults for testing
 * clients. Create declares the options; its asynchronous action gathers the faults, starts
 * UpdateServer with a RequestLogWriter as its request callback, and waits for shutdown. Startup
 * errors are caught here and give exit code 1, since TamberCli.Run takes only synchronous work.
 * The request log and the action share one output writer, so the log is closed before the last
 * line is printed.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tamber.Content.Publishing;
using Tamber.Content.Serving;

namespace Tamber.Tools;

/// <summary>`tamber serve`: a folder over HTTP on loopback, for trying the client's hot update by hand.</summary>
public static class ServeCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var folder = new Argument<string>("folder") { Description = "The folder to serve; each file is answered at its path below it." }.Must(ValueRules.ExistingFolder);
        var host = new Option<string>("--host") { Description = "The IP address to listen on. Default: 127.0.0.1 (this machine only); give another only when other machines must reach it.", DefaultValueFactory = _ => "127.0.0.1" }
            .Must(ValueRules.IpAddress);
        var port = new Option<int>("--port") { Description = "The port to listen on, 0 to 65535. Default: 0, a free port the system picks (printed at start).", DefaultValueFactory = _ => 0 }
            .Within(0, 65535);
        // With no default factory an absent option reads as 0, which adds no wait; --fail-rate
        // falls to 0 in the same way.
        var delay = new Option<int>("--delay-ms") { Description = "Fault: wait this many milliseconds before answering each request." }.Within(0, int.MaxValue);
        var failRate = new Option<double>("--fail-rate") { Description = "Fault: answer this share of requests (0 to 1) with status 500." }.Within(0.0, 1.0);
        // Nullable so that an absent option, meaning no cut, differs from 0, which the range
        // allows.
        var cutAfter = new Option<long?>("--cut-after") { Description = "Fault: abort each response after this many body bytes." }.Within(0L, long.MaxValue);
        var echo = new Option<bool>("--echo") { Description = "Also answer web socket connections at /echo, sending every message back (what the demo's chat box talks to)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the --fail-rate draw, so a run fails the same requests again." }.Within(int.MinValue, int.MaxValue);

        var command = new Command("serve", $"Serves a folder over HTTP with ranges, ETag and Last-Modified, and Cache-Control from the folder's {CachePolicy.FileName} (read at start), one log line per request, until Ctrl+C. A path that a link leads out of the folder is not found.");
        command.Arguments.Add(folder);
        command.Options.Add(host);
        command.Options.Add(port);
        command.Options.Add(delay);
        command.Options.Add(failRate);
        command.Options.Add(cutAfter);
        command.Options.Add(seed);
        command.Options.Add(echo);
        command.SetAction(async (result, cancellationToken) =>
        {
            var faults = new ServeFaults
            {
                Delay = TimeSpan.FromMilliseconds(result.GetValue(delay)),
                FailureRate = result.GetValue(failRate),
                CutAfterBytes = result.GetValue(cutAfter),
                Seed = result.GetValue(seed),
            };
            // Used only in the error message below; the server gets host and port separately.
            // Parse sits outside the try, so a host it cannot read must already be stopped by the
            // option's check.
            var at = new IPEndPoint(IPAddress.Parse(result.GetValue(host)!), result.GetValue(port));
            // Created before the server, whose callback needs it; await using also disposes it on
            // the early returns below.
            await using var requests = new RequestLogWriter(output);
            UpdateServer server;
            try
            {
                server = UpdateServer.Start(result.GetValue(folder)!, result.GetValue(host)!, result.GetValue(port), faults, requests.Add, result.GetValue(echo));
            }
            catch (SocketException e)
            {
                var hint = e.SocketErrorCode == SocketError.AddressAlreadyInUse ? "; another program holds it: pick another --port, or 0 for a free one" : "";
                error.WriteLine($"tamber serve: cannot listen on {at}: {e.Message}{hint}");
                return 1;
            }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException)
            {
                error.WriteLine($"tamber serve: {e.Message}");
                return 1;
            }
            // Both catch blocks return, so server is assigned here, and errors after startup do
            // not pass through them.
            await using (server)
            {
                // The server is already running, so request lines may be headed for the same
                // writer; the lock helps only against code that also locks output.
                lock (output) output.WriteLine($"Serving {Path.GetFullPath(result.GetValue(folder)!)} at {server.Address} (Ctrl+C to stop)");
                if (faults.Any) lock (output) output.WriteLine($"Faults: delay {faults.Delay.TotalMilliseconds} ms, fail rate {faults.FailureRate.ToString(CultureInfo.InvariantCulture)}, cut after {faults.CutAfterBytes?.ToString(CultureInfo.InvariantCulture) ?? "none"} bytes");
                await server.WaitForShutdownAsync(cancellationToken);
                // Closes the log ahead of the last line, which is then written without the lock.
                // The await using above disposes the log a second time, so DisposeAsync has to
                // accept a repeated call.
                await requests.DisposeAsync();
                output.WriteLine("Stopped.");
            }
            return 0;
        });
        return command;
    }
}
