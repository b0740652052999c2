/*
 * Serves a folder over HTTP until it is cancelled, with optional faults to try a client against.
 * The action checks the failure rate, gathers the fault settings into a ServeFaults, starts an
 * UpdateServer and then waits on the command's cancellation token. TamberCli.Run takes synchronous
 * work, so this asynchronous action catches its own start-up errors and prints them in the same
 * "tamber verb: message" form. Disposing the server ends the action, whichever way the wait
 * finishes.
 */
using System.CommandLine;
using System.Globalization;
using Tamber.Content.Serving;

namespace Tamber.Tools;

/// <summary>`tamber serve`: a folder over HTTP on loopback, for trying the client's hot update by hand.</summary>
public static class ServeCommand
{
    public static Command Create(TextWriter output, TextWriter error)
    {
        var folder = new Argument<string>("folder") { Description = "The folder to serve; each file is answered at its path below it." };
        var host = new Option<string>("--host") { Description = "The IP address to listen on. Default: 127.0.0.1 (this machine only); give another only when other machines must reach it.", DefaultValueFactory = _ => "127.0.0.1" };
        var port = new Option<int>("--port") { Description = "The port to listen on. Default: 0, a free port the system picks (printed at start).", DefaultValueFactory = _ => 0 };
        var delay = new Option<int>("--delay-ms") { Description = "Fault: wait this many milliseconds before answering each request." };
        var failRate = new Option<double>("--fail-rate") { Description = "Fault: answer this share of requests (0 to 1) with status 500." };
        // Nullable so that "no cut" (null) differs from a cut after 0 bytes.
        var cutAfter = new Option<long?>("--cut-after") { Description = "Fault: abort each response after this many body bytes." };
        var echo = new Option<bool>("--echo") { Description = "Also answer web socket connections at /echo, sending every message back (what the demo's chat box talks to)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the --fail-rate draw, so a run fails the same requests again." };

        var command = new Command("serve", "Serves a folder over HTTP with ranges, ETag and Last-Modified, one log line per request, until Ctrl+C.");
        command.Arguments.Add(folder);
        command.Options.Add(host);
        command.Options.Add(port);
        command.Options.Add(delay);
        command.Options.Add(failRate);
        command.Options.Add(cutAfter);
        command.Options.Add(seed);
        command.Options.Add(echo);
        // The token is cancelled by the command-line library on Ctrl+C, which is what ends the
        // wait below.
        command.SetAction(async (result, cancellationToken) =>
        {
            var rate = result.GetValue(failRate);
            // Checked before anything starts, so a wrong rate gives exit code 1 without opening a
            // port. Both ends are allowed: 0 fails no request and 1 stands for all of them.
            if (rate is < 0 or > 1)
            {
                error.WriteLine($"tamber serve: --fail-rate must lie between 0 and 1, not {rate.ToString(CultureInfo.InvariantCulture)}");
                return 1;
            }
            // A negative delay counts as none: --delay-ms -5 becomes 0 ms. The rate was checked
            // above and goes in unchanged.
            var faults = new ServeFaults
            {
                Delay = TimeSpan.FromMilliseconds(Math.Max(0, result.GetValue(delay))),
                FailureRate = rate,
                CutAfterBytes = result.GetValue(cutAfter),
                Seed = result.GetValue(seed),
            };
            UpdateServer server;
            // Just the start is guarded: a missing folder, a malformed host or a port in use ends
            // with one line and code 1. SocketException is listed by itself because it does not
            // derive from IOException.
            try
            {
                // The log callback locks the writer so that lines from requests answered at the
                // same time do not mix.
                server = UpdateServer.Start(result.GetValue(folder)!, result.GetValue(host)!, result.GetValue(port), faults,
                    line => { lock (output) output.WriteLine(line); }, result.GetValue(echo));
            }
            catch (Exception e) when (e is IOException or ArgumentException or System.Net.Sockets.SocketException)
            {
                error.WriteLine($"tamber serve: {e.Message}");
                return 1;
            }
            await using (server)
            {
                // The address is taken from the running server, not from the options, since with
                // port 0 the port is known only after the start.
                output.WriteLine($"Serving {Path.GetFullPath(result.GetValue(folder)!)} at {server.Address} (Ctrl+C to stop)");
                // The invariant culture keeps a rate of 0.5 printed as "0.5" where the system
                // writes a decimal comma.
                if (faults.Any) output.WriteLine($"Faults: delay {faults.Delay.TotalMilliseconds} ms, fail rate {faults.FailureRate.ToString(CultureInfo.InvariantCulture)}, cut after {faults.CutAfterBytes?.ToString(CultureInfo.InvariantCulture) ?? "none"} bytes");
                await server.WaitForShutdownAsync(cancellationToken);
                output.WriteLine("Stopped.");
            }
            return 0;
        });
        return command;
    }
}
