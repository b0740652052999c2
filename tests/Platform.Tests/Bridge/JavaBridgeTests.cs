/*
 * Drives a world's Java bridge from both sides: C# calling classes defined in the test, and
 * messages and posted work coming in from another thread. Calls run at once and turn failures into
 * JavaException. Messages and posts are queued in one shared order and wait for world.Step, so the
 * threaded tests join the sender, check that nothing has arrived, step once and then check the
 * results. Failures during that step reach the log and are not thrown out of Step.
 */
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Bridge;

public sealed class JavaBridgeTests
{
    /// <summary>
    /// Methods are found by the name given to SendMessage, so on_native_back and Fail must keep the
    /// names the tests send.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string?> Received = [];
#pragma warning disable IDE1006 // A scene message reaches the method the Java side names.
        public void on_native_back(string? text) => Received.Add(text);
#pragma warning restore IDE1006
        public void Fail(string text) => throw new InvalidOperationException("receiver failed: " + text);
    }

    private sealed class EchoProxy() : JavaProxy("demo.EchoInterface")
    {
        public override object? Invoke(string method, params object?[] args) =>
            method == "echo" ? args[0] : throw new JavaException("no method " + method);
    }

    [Fact]
    public void StaticCallsReachTheStandInAndItsFailuresArriveAsJavaErrors()
    {
        using var world = new World();
        var cls = world.Java.DefineClass("demo.Tools");
        cls.DefineMethod("twice", args => (string)args[0]! + args[0])
           .DefineMethod("count", args => args.Length)
           .DefineMethod("broken", _ => throw new IOException("disk gone"))
           .DefineMethod("viaProxy", args => ((JavaProxy)args[0]!).Invoke("echo", "hi"));

        var found = world.Java.FindClass("demo.Tools")!;
        Assert.Equal("abab", found.Call<string>("twice", "ab"));
        // The method returns the int 2 for its two arguments; asking for a string gives it as
        // text.
        Assert.Equal("2", found.Call<string>("count", 1, "x"));
        Assert.Equal("hi", found.Call<string>("viaProxy", new EchoProxy()));
        Assert.Contains("disk gone", Assert.Throws<JavaException>(() => found.Call<string>("broken")).Message);
        Assert.Contains("missing", Assert.Throws<JavaException>(() => found.Call("missing")).Message);
        // FindClass answers null for an unknown class, where GetClass throws and names it.
        Assert.Null(world.Java.FindClass("demo.Absent"));
        Assert.Contains("demo.Absent", Assert.Throws<JavaException>(() => world.Java.GetClass("demo.Absent")).Message);
    }

    [Fact]
    public void TheEnginesPlayerClassHandsOutTheActivity()
    {
        using var world = new World();
        // The test defines no class first: a new world already offers this one, with an activity
        // in its field.
        var activity = world.Java.GetClass(JavaBridge.PlayerClassName).Get<JavaObject>(JavaBridge.CurrentActivityField);
        Assert.NotNull(activity);
    }

    [Fact]
    public void MessagesFromAnotherThreadArriveAtTheNextFrameOnTheMainThread()
    {
        using var world = new World();
        var log = new List<(string Text, LogKind Kind)>();
        world.Log.Receiver = (text, _, kind) => log.Add((text, kind));
        var listener = world.Scene.Create("bridge").AddComponent<Listener>();

        var sender = new Thread(() =>
        {
            world.Java.SendMessage("bridge", "on_native_back", "{\"a\":1}");
            world.Java.SendMessage("bridge", "Fail", "x");
            world.Java.SendMessage("nobody", "on_native_back", "lost");
            world.Java.SendMessage("bridge", "on_native_back", null);
        });
        sender.Start();
        Assert.True(sender.Join(TimeSpan.FromSeconds(10)));
        // The joined sender has queued everything by now, so an empty list shows that delivery
        // waits for the frame and does not happen on the sending thread.
        Assert.Empty(listener.Received);

        world.Step();
        // Two of the four messages fail, one inside its receiver and one for want of an object
        // called nobody, yet the last still arrives, with its null text passed on as null.
        Assert.Equal(["{\"a\":1}", null], listener.Received);
        Assert.Contains(log, l => l.Kind == LogKind.Exception && l.Text.Contains("receiver failed: x"));
        Assert.Contains(log, l => l.Kind == LogKind.Warning && l.Text.Contains("nobody"));
    }

    [Fact]
    public void PostedWorkRunsOnTheMainThreadAtTheNextFrameInOrderWithMessages()
    {
        using var world = new World();
        var log = new List<(string Text, LogKind Kind)>();
        world.Log.Receiver = (text, _, kind) => log.Add((text, kind));
        var listener = world.Scene.Create("bridge").AddComponent<Listener>();
        var seen = new List<string>();

        var sender = new Thread(() =>
        {
            world.Java.Post(() => seen.Add("first on main: " + world.IsMainThread));
            world.Java.Post(() => throw new InvalidOperationException("posted failure"));
            world.Java.SendMessage("bridge", "on_native_back", "between");
            // The count is read when this runs, not when it is posted: 1 shows that the message
            // sent just before was already delivered, and that the failing post did not stop the
            // queue.
            world.Java.Post(() => seen.Add("after " + listener.Received.Count));
        });
        sender.Start();
        Assert.True(sender.Join(TimeSpan.FromSeconds(10)));
        Assert.Empty(seen);

        world.Step();
        Assert.Equal(["first on main: True", "after 1"], seen);
        Assert.Contains(log, l => l.Kind == LogKind.Exception && l.Text.Contains("posted failure"));
    }
}
