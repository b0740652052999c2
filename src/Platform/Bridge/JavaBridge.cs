using System.Collections.Concurrent;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Bridge;

/// <summary>
/// The World's contact with the Java side: class handles by name, and scene messages the Java side sends,
/// posted from any thread to the main thread and delivered to scene objects by name at the start of the next
/// frame, in order with the work posted from the Java side's threads.
/// </summary>
public sealed class JavaBridge
{
    /// <summary>The engine's own Java class; its static field <see cref="CurrentActivityField"/> is the running activity.</summary>
    public const string PlayerClassName = "tamber.engine.Player";

    public const string CurrentActivityField = "currentActivity";

    private readonly ConcurrentDictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly MainThreadQueue _mainThread;
    private readonly Scene _scene;

    internal JavaBridge(EngineLog log, MainThreadQueue mainThread, Scene scene)
    {
        _log = log;
        _mainThread = mainThread;
        _scene = scene;
        var activity = new JavaObject("tamber.engine.Activity");
        DefineClass(PlayerClassName).DefineField(CurrentActivityField, () => activity);
    }

    /// <summary>Defines a class of the Java side, replacing any earlier one of that name (a test's own stand-in wins).</summary>
    public JavaClass DefineClass(string className)
    {
        var cls = new JavaClass(className);
        _classes[className] = cls;
        return cls;
    }

    /// <summary>The class handle for <paramref name="className"/>, or null when the Java side has no such class.</summary>
    public JavaClass? FindClass(string className) => _classes.GetValueOrDefault(className);

    /// <summary>Like <see cref="FindClass"/>, but a missing class is the Java side's error.</summary>
    public JavaClass GetClass(string className) =>
        FindClass(className) ?? throw new JavaException($"java.lang.ClassNotFoundException: {className}");

    /// <summary>Queues the scene message <paramref name="method"/>(<paramref name="argument"/>) for the object named <paramref name="target"/>; callable from any thread.</summary>
    public void SendMessage(string target, string method, string? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(method);
        _mainThread.Post(() => Deliver(target, method, argument));
    }

    /// <summary>
    /// Queues <paramref name="work"/> from any thread to run on the main thread at the start of the next
    /// frame, in order with the scene messages: answers of the Java side's threads must not run on them.
    /// </summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _mainThread.Post(work);
    }

    /// <summary>A missing or failing receiver is logged; the messages after it still arrive.</summary>
    private void Deliver(string targetName, string method, string? argument)
    {
        var target = _scene.FindActive(targetName);
        if (target == null)
        {
            _log.Warning($"Java message {method} for a missing scene object: {targetName}");
            return;
        }
        try
        {
            if (target.SendMessage(method, argument) == 0)
                _log.Warning($"Java message {method} has no receiver on {targetName}");
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            _log.Exception(e.InnerException);
        }
    }
}
