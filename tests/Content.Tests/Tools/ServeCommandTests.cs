/*
 * Checks how `serve` fails at start: a bad port value, a port in use and a broken caching rules
 * file. Each test runs the command in process on a fresh temporary folder and expects it to return
 * with an exit code and a message instead of listening.
 */
using System.Net;
using System.Net.Sockets;
using Tamber.Tools;
using static Tamber.Content.Tests.Tools.Tool;

namespace Tamber.Content.Tests.Tools;

public sealed class ServeCommandTests
{
    [Theory]
    [InlineData("70000")]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("http")]
    public void APortOutsideItsRange_IsAUsageErrorNamingTheOption(string port)
    {
        using var folder = new TempFolder();

        var run = Run("serve", folder.Path, "--port", port);

        Assert.Equal(TamberCli.UsageError, run.Code);
        Assert.Contains($"--port: '{port}' is not a number from 0 to 65535", run.Error);
        Assert.DoesNotContain("out of the range", run.Error);
    }

    [Fact]
    public void ABusyPort_IsReportedWithTheAddressAndPort()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port, and the listener holds it until the finally
        // block, so `serve` finds it taken.
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        try
        {
            var port = ((IPEndPoint)holder.LocalEndpoint).Port;

            var run = Run("serve", folder.Path, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.Equal(1, run.Code);
            Assert.Contains($"tamber serve: cannot listen on 127.0.0.1:{port}: ", run.Error);
            Assert.Contains("another --port", run.Error);
        }
        finally
        {
            holder.Stop();
        }
    }

    [Fact]
    public void ABrokenCachingRulesFile_IsReportedByName()
    {
        using var folder = new TempFolder();
        // The JSON itself is well formed: the escaped quote makes the value max-age=1 plus a stray
        // quote, so the fault lies in the header value.
        var rules = folder.Write(Tamber.Content.Publishing.CachePolicy.FileName, System.Text.Encoding.UTF8.GetBytes("""{ "rules": [ { "path": "**", "cacheControl": "max-age=1\"" } ] }"""));

        var run = Run("serve", folder.Path);

        Assert.Equal(1, run.Code);
        Assert.Contains($"tamber serve: {rules}", run.Error);
    }
}
