using System.Globalization;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Shell.Diagnostics;

namespace Tamber.Shell.Tests.Diagnostics;

/// <summary>A test agent stand-in that writes down every call it gets, in order, as text.</summary>
internal sealed class RecordingAgent
{
    /// <summary>
    /// Passing a list in lets agent calls and log lines share one order.
    /// </summary>
    public RecordingAgent(World world, List<string>? calls = null)
    {
        Calls = calls ?? [];
        var agent = new JavaObject(TestManager.AgentClassName)
            .DefineMethod("Init", args => Record("Init " + ((JavaObject?)args[0])?.ClassName))
            .DefineMethod("AddTestOption", args => Record("AddTestOption " + string.Join(" ", args.Select(a => a == null ? "null" : Convert.ToString(a, CultureInfo.InvariantCulture)))))
            .DefineMethod("CheckSuccess", args => Record("CheckSuccess " + args[0]));
        world.Java.DefineClass(TestManager.AgentClassName).DefineMethod("GetInstance", _ => agent);
    }

    public List<string> Calls { get; }

    private void Record(string call)
    {
        lock (Calls) Calls.Add(call);
    }
}
