using System.Globalization;
using System.Text.Json.Nodes;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Scenes;
using Tamber.Shell.Diagnostics;

namespace Tamber.Player.TestAgent;

/// <summary>
/// The desktop's stand-in for the Android test agent "com.quenfield.system.TestAction": it tells outside
/// drivers about the steps and successes the shell reports, and turns their check requests into the
/// "CheckAction" scene message. It lives on a scene object of its own, so it stops with its World.
/// </summary>
internal sealed class TestAgentHost : Component
{
    public const string ObjectName = "[DesktopTestAgent]";

    private TestAgentServer? _server;

    public int Port => _server?.Port ?? throw new InvalidOperationException("The test agent is not listening.");

    /// <summary>Registers the agent class and listens on 127.0.0.1:<paramref name="port"/>; throws <see cref="System.Net.Sockets.SocketException"/> when the port cannot be had.</summary>
    public static TestAgentHost Start(World world, int port)
    {
        var java = world.Java;
        var server = new TestAgentServer(port, (path, id) => java.SendMessage(TestManager.ObjectName, "CheckAction", path + "+" + id.ToString(CultureInfo.InvariantCulture)));
        var agent = new JavaObject(TestManager.AgentClassName)
            .DefineMethod("Init", args => server.Publish(new JsonObject { ["type"] = "init", ["activity"] = (args[0] as JavaObject)?.ClassName }))
            .DefineMethod("AddTestOption", args => server.Publish(new JsonObject
            {
                ["type"] = "step",
                ["actId"] = Convert.ToInt32(args[0], CultureInfo.InvariantCulture),
                ["path"] = args[1] as string,
                ["checkTime"] = Convert.ToInt32(args[2], CultureInfo.InvariantCulture),
                ["waitTime"] = Convert.ToInt32(args[3], CultureInfo.InvariantCulture),
                ["x"] = Convert.ToSingle(args[4], CultureInfo.InvariantCulture),
                ["y"] = Convert.ToSingle(args[5], CultureInfo.InvariantCulture),
            }))
            .DefineMethod("CheckSuccess", args => server.Publish(new JsonObject { ["type"] = "success", ["id"] = Convert.ToInt32(args[0], CultureInfo.InvariantCulture) }));
        java.DefineClass(TestManager.AgentClassName).DefineMethod("GetInstance", _ => agent);
        var obj = world.Scene.Create(ObjectName);
        obj.KeepAcrossScenes = true;
        var host = obj.AddComponent<TestAgentHost>();
        host._server = server;
        return host;
    }

    protected override void OnDestroyed() => _server?.Dispose();
}
