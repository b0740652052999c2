using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tamber.Platform.Assets;
using Tamber.Platform.Bridge;
using Tamber.Platform.Core;
using Tamber.Platform.Gui;
using Tamber.Platform.Headless;
using Tamber.Platform.Input;
using Tamber.Platform.Logging;
using Tamber.Platform.Net;
using Tamber.Platform.Rendering;
using Tamber.Platform.Routines;
using Tamber.Platform.Scenes;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Hosting;

/// <summary>
/// The engine's composition root, above every layer: what each World is made of and the order of its frame.
/// Core knows it only as <see cref="WorldParts"/>, so the layers depend one way.
/// </summary>
internal sealed class EngineParts : WorldParts
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine registers its own parts with Core, in its own assembly, before any World is made.")]
    internal static void Register() => Engine = new EngineParts();

    internal override IBackend DefaultBackend() => new HeadlessBackend();

    internal override void Make(World world)
    {
        // Made in this order and ended in the reverse one: the scene ends before the HTTP service and the package it uses.
        _ = world.Input;
        _ = world.Gui;
        _ = world.Log;
        _ = world.Folders;
        _ = world.Files;
        _ = world.Resources;
        _ = world.Settings;
        _ = world.Http;
        _ = world.Scene;
        _ = world.Shaders;
        _ = world.Routines;
        _ = world.Java;
    }

    /// <summary>Input, first-frame moments, physics steps, frame moments, routines, after-frame moments, drawing and GUI, end-of-frame routines, deferred destruction.</summary>
    internal override void RunFrame(World world)
    {
        var scene = world.Scene;
        var input = world.Input;
        var log = world.Log;
        var routines = world.Routines;
        world.Backend.PollInput(input);
        input.BeginFrame();
        world.MainThread.RunQueued(world.Singleton<FailureLog>(static w => new FailureLog(w.Log)).Failed);

        var components = scene.Snapshot();
        foreach (var c in components)
        {
            if (!IsLive(c) || c.HasStarted) continue;
            c.HasStarted = true;
            Guard(log, c, static c => c.OnFirstFrame());
        }

        var physics = world.Singleton<PhysicsClock>();
        physics.Accumulated += world.Time.DeltaTime;
        for (var steps = 0; physics.Accumulated >= FrameTime.PhysicsStep && steps < 8; steps++)
        {
            physics.Accumulated -= FrameTime.PhysicsStep;
            foreach (var c in components)
                if (IsLive(c) && c.HasStarted) Guard(log, c, static c => c.OnPhysicsStep());
        }
        if (physics.Accumulated >= FrameTime.PhysicsStep) physics.Accumulated = 0;

        foreach (var c in components)
            if (IsLive(c) && c.HasStarted) Guard(log, c, static c => c.OnFrame());

        routines.StepFrame();

        foreach (var c in components)
            if (IsLive(c) && c.HasStarted) Guard(log, c, static c => c.OnAfterFrame());

        var renderer = world.Backend.Renderer;
        var gui = world.Gui;
        renderer.BeginFrame(world.ClearColor);
        world.DrawScene(renderer);
        gui.BeginFrame(renderer, input, world.ScreenWidth, world.ScreenHeight);
        foreach (var c in scene.Snapshot())
            if (IsLive(c) && c.HasStarted) Guard(log, c, static c => c.OnGui());
        gui.EndFrame();
        renderer.EndFrame();

        routines.StepEndOfFrame();
        scene.FlushDestroyed();
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && c.Enabled && c.Owner.ActiveInHierarchy;

    /// <summary>A failing moment is logged and the frame goes on, as a component's failure must not stop the loop.</summary>
    private static void Guard(EngineLog log, Component c, Action<Component> moment)
    {
        try
        {
            moment(c);
        }
        catch (Exception e)
        {
            log.Exception(e);
        }
    }

    /// <summary>The log's exception entry as one delegate, made once per World rather than every frame.</summary>
    private sealed class FailureLog(EngineLog log)
    {
        public readonly Action<Exception> Failed = log.Exception;
    }

    /// <summary>Frame time not yet taken by fixed physics steps.</summary>
    private sealed class PhysicsClock
    {
        public float Accumulated;
    }
}
