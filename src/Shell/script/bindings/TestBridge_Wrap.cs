using Tamber.Platform.Scripting.Bindings;
using Tamber.Shell.Diagnostics;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="TestBridge"/>: the scripts register their test steps with the test agent through it.</summary>
internal static class TestBridge_Wrap
{
    public static ClassBinding Binding { get; } = new("TestBridge", typeof(TestBridge), Build);

    private static void Build(ClassBuilder c)
    {
        c.Function("AddTest", ArgKind.Void,
            [new("actId", ArgKind.Num), new("checkPath", ArgKind.Str), new("checkTime", ArgKind.Num), new("waitTime", ArgKind.Num), new("x", ArgKind.Num), new("y", ArgKind.Num)],
            (env, self, in a, in r) => TestBridge.AddTest(Args.Int(a, 0), Args.Str(a, 1), Args.Int(a, 2), Args.Int(a, 3), Args.Float(a, 4), Args.Float(a, 5)));
    }
}
