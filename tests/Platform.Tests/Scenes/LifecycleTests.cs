/*
 * Tests the life of a World: the order of component callbacks within a step, destruction, lookup,
 * messages, time and the final teardown. A Recorder component appends a word to its list when one
 * of its callbacks runs, so comparing the list with the expected one checks both which of them ran
 * and in what order. World.Step drives the frames with a chosen length, and disposing the world
 * ends what it holds.
 */
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Tests.Scenes;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnFirstFrame() => Calls.Add("first");
        protected internal override void OnFrame() => Calls.Add("frame");
        protected internal override void OnPhysicsStep() => Calls.Add("physics");
        protected internal override void OnAfterFrame() => Calls.Add("after");
        protected internal override void OnGui() => Calls.Add("gui");
        protected internal override void OnDestroyed() => Calls.Add("destroyed");
        public void Ping(string text) => Calls.Add("ping " + text);
        /// <summary>
        /// SendMessage finds this by its name, although it is private and no code calls it
        /// directly.
        /// </summary>
        private void Poke() => Calls.Add("poke");
    }

    [Fact]
    public void MomentsRunInFrameOrderWithFixedPhysicsSteps()
    {
        using var world = new World();
        var r = world.Scene.Create("a").AddComponent<Recorder>();
        // AddComponent calls OnCreate before it returns, while OnFirstFrame waits for the first
        // step.
        Assert.Equal(["create"], r.Calls);

        world.Step(0.05); // 2 physics steps, 0.01 carried over
        Assert.Equal(["create", "first", "physics", "physics", "frame", "after", "gui"], r.Calls);

        r.Calls.Clear();
        world.Step(0.011); // 0.021 accumulated: one step
        Assert.Equal(["physics", "frame", "after", "gui"], r.Calls);

        r.Calls.Clear();
        // The 0.001 left over plus this 0.001 stays below the physics step of 0.02, so no physics
        // callback runs.
        world.Step(0.001);
        Assert.Equal(["frame", "after", "gui"], r.Calls);
    }

    [Fact]
    public void DeferredDestructionWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        using var world = new World();
        var parent = world.Scene.Create("parent");
        var child = world.Scene.Create("child", parent);
        var r = child.AddComponent<Recorder>();

        // Destroy takes effect at the end of the step and takes the child along; until then the
        // child still counts as alive.
        world.Scene.Destroy(parent);
        Assert.False(child.IsDestroyed);
        world.Step();
        Assert.True(child.IsDestroyed);
        Assert.Equal("destroyed", r.Calls[^1]);

        var other = world.Scene.Create("other");
        var r2 = other.AddComponent<Recorder>();
        world.Scene.DestroyImmediate(other);
        Assert.Equal(["create", "destroyed"], r2.Calls);
        // No root is left: the first parent went with the step, and this object at once.
        Assert.Empty(world.Scene.Roots);
    }

    [Fact]
    public void FindByNameSeesActiveObjectsOnlyAndPathsSeeAll()
    {
        using var world = new World();
        var root = world.Scene.Create("root");
        var canvas = world.Scene.Create("Canvas", root);
        world.Scene.Create("RawImage", canvas);
        // This hides RawImage from FindActive through its parent, though RawImage itself was not
        // switched off.
        canvas.ActiveSelf = false;

        Assert.Null(world.Scene.FindActive("RawImage"));
        // Find follows the names down from the object it is called on, active or not, and gives
        // null when a part of the path is missing.
        Assert.Equal("RawImage", root.Find("Canvas/RawImage")?.Name);
        Assert.Null(root.Find("Canvas/Missing"));
        canvas.ActiveSelf = true;
        Assert.NotNull(world.Scene.FindActive("RawImage"));
    }

    [Fact]
    public void SceneChangeKeepsOnlyMarkedRoots()
    {
        using var world = new World();
        world.Scene.Create("level");
        world.Scene.Create("_module_").KeepAcrossScenes = true;

        world.Scene.Change();

        Assert.Equal(["_module_"], world.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void InactiveObjectsGetNoFrameMoments()
    {
        using var world = new World();
        var obj = world.Scene.Create("a");
        var r = obj.AddComponent<Recorder>();
        // Creation has already run by now, so "create" remains the one entry; even the first-frame
        // callback is held back.
        obj.ActiveSelf = false;
        world.Step();
        Assert.Equal(["create"], r.Calls);
    }

    [Fact]
    public void MessagesReachMethodsByNameWithOrWithoutArgument()
    {
        using var world = new World();
        var obj = world.Scene.Create("[TestAction]");
        var r = obj.AddComponent<Recorder>();

        // The result is the number of methods reached, and an unknown name gives 0 instead of an
        // exception.
        Assert.Equal(1, obj.SendMessage("Ping", "x"));
        Assert.Equal(1, obj.SendMessage("Poke"));
        Assert.Equal(0, obj.SendMessage("Nothing"));
        Assert.Equal(["create", "ping x", "poke"], r.Calls);
    }

    [Fact]
    public void AFailingMomentIsLoggedAndTheFrameGoesOn()
    {
        using var world = new World();
        var logged = new List<string>();
        world.Log.Receiver = (text, _, _) => logged.Add(text);
        world.Scene.Create("bad").AddComponent<Throwing>();
        var r = world.Scene.Create("good").AddComponent<Recorder>();

        // The exception from the bad object must end in the log: Step returns normally, and the
        // other object still gets its frame.
        world.Step();

        Assert.Contains(logged, l => l.Contains("boom"));
        Assert.Contains("frame", r.Calls);
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void FrameTimesFollowTheClock()
    {
        using var world = new World();
        // Half speed slows game time: two steps of 0.1 add up to 0.1. The unscaled delta stays
        // 0.1, and real time reaches 0.2.
        world.Time.TimeScale = 0.5f;
        world.Step(0.1);
        world.Step(0.1);

        Assert.Equal(2, world.Time.FrameCount);
        Assert.Equal(0.1f, world.Time.Time, 4);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.2f, world.Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void ParallelWorldsDoNotSeeEachOther()
    {
        var names = new string[8];
        Parallel.For(0, names.Length, i =>
        {
            using var world = new World();
            world.Scene.Create("obj" + i);
#pragma warning disable RS0030 // Holds each World alive a moment so the eight overlap in time; no result depends on how long.
            Thread.Sleep(5);
#pragma warning restore RS0030
            // World.Current must give the world made in this body. Were it one value for all
            // threads, overlapping bodies would list one another's objects. Each body writes its
            // own slot of the array, so no lock is needed.
            names[i] = string.Join(",", World.Current.Scene.Roots.Select(r => r.Name));
        });
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "obj" + i), names);
    }

    [Fact]
    public void TheWorldEndsBackwardsFromWorkersToSceneToBackend()
    {
        var ended = new List<string>();
        var world = new World(new WorldOptions { Backend = new EndingBackend(ended) });
        // The mark keeps a root through a scene change, not through the end of the world, which
        // still destroys it.
        world.Scene.Create("kept").KeepAcrossScenes = true;
        // The list must be handed over before Dispose, or the component would write to the empty
        // one it starts with.
        world.Scene.Roots[0].AddComponent<EndingComponent>().Ended = ended;
        world.Singleton(() => new EndingWorker(ended));

        world.Dispose();

        // This order leaves the scene in place while workers stop, and the backend in place while
        // components end.
        Assert.Equal(["worker", "component", "backend"], ended);
    }

    private sealed class EndingWorker(List<string> ended) : IDisposable
    {
        public void Dispose() => ended.Add("worker");
    }

    private sealed class EndingComponent : Component
    {
        public List<string> Ended = [];
        protected internal override void OnDestroyed() => Ended.Add("component");
    }

    private sealed class EndingBackend(List<string> ended) : IBackend
    {
        public int ScreenWidth => 720;
        public int ScreenHeight => 1280;
        public bool CloseRequested => false;
        public void Apply(DisplaySettings display) { }
        public void Dispose() => ended.Add("backend");
    }
}
