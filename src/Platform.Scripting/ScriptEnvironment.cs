using System.Diagnostics;
using System.Runtime.CompilerServices;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;
using Tamber.Platform.Core;
using Tamber.Platform.Logging;
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Platform.Scripting;

/// <summary>
/// One V8 script environment: CommonJS modules through a module loader, evaluation under a chunk name,
/// timers and pending jobs run by a per-frame tick, bound host classes built on first touch, and a
/// time budget after which a runaway script is interrupted. Main thread only.
/// </summary>
public sealed class ScriptEnvironment : IDisposable
{
    private const string ModuleHead = "(function (exports, require, module, __filename, __dirname) {";
    private const string ModuleTail = "\n})";
    private const string ModuleScheme = "tamber:///";

    private readonly V8ScriptEngine _engine;
    private readonly InspectorGate? _gate;
    private readonly IModuleLoader _loader;
    private readonly ScriptEnvironmentOptions _options;
    private readonly Dictionary<string, ClassBinding> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ClassBinding> _byType = [];
    private readonly Dictionary<string, BoundClass> _built = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<object, BoundObject> _wrappers = new();
    private readonly CallbackShapes _shapes = new();
    private readonly SourceMaps _sourceMaps = new(ModuleHead.Length);
    private readonly ScriptObject _api;
    private readonly ScriptObject _arrayBuffer;
    private readonly Timer _watchdog;
    private readonly TimeSpan _budget;
    private readonly Lock _watchLock = new();
    private int _depth;
    private long _enteredAt;
    private double _nowMs;
    private double _nextDueMs = -1;
    private bool _disposed;
    private bool _toldDisposedCall;

    public ScriptEnvironment(IModuleLoader loader, int debuggerPort, ScriptEnvironmentOptions? options = null)
    {
        _loader = loader;
        _options = options ?? new ScriptEnvironmentOptions();
        var debugging = _options.EnableDebugger && debuggerPort > 0;
        // The hard bound sits well above the checked limit, so a script that runs away meets the script error first.
        var constraints = new V8RuntimeConstraints { MaxOldSpaceSize = (int)Math.Min(int.MaxValue, _options.MaxHeapBytes * 2 / (1024 * 1024)) };
        if (debugging)
        {
            // The engine's own inspector checks no Host nor Origin: it listens where no browser page can reach it, behind the gate.
            var enginePort = InspectorGate.BrowserBlockedFreePort();
            _gate = new InspectorGate(debuggerPort, enginePort);
            try
            {
                _engine = new V8ScriptEngine("tamber", constraints, V8ScriptEngineFlags.EnableDebugging, enginePort);
            }
            catch
            {
                _gate.Dispose();
                throw;
            }
        }
        else _engine = new V8ScriptEngine("tamber", constraints, V8ScriptEngineFlags.None);
        DebuggerPort = debugging ? debuggerPort : -1;
        if (debugging) _options.DebuggerListening?.Invoke(debuggerPort);
        _engine.MaxRuntimeHeapSize = (UIntPtr)_options.MaxHeapBytes;
        _engine.RuntimeHeapSizeViolationPolicy = V8RuntimeViolationPolicy.Exception;
        // A script paused in the debugger must not be interrupted for running long.
        _budget = debugging ? Timeout.InfiniteTimeSpan : _options.InterruptBudget;
        _watchdog = new Timer(_ => Watch());
        if (_budget != Timeout.InfiniteTimeSpan)
        {
            var period = TimeSpan.FromMilliseconds(Math.Clamp(_budget.TotalMilliseconds / 4, 10, 250));
            _watchdog.Change(period, period);
        }

        if (_gate != null && _options.WaitForDebugger) AwaitDebugger(_gate);
        var host = (ScriptObject)_engine.Evaluate("({})");
        host.SetProperty("compile", new V8FastHostFunction("compile", CompileModule));
        host.SetProperty("loadClass", new V8FastHostFunction("loadClass", LoadClass));
        host.SetProperty("reportError", new V8FastHostFunction("reportError", (bool _, in V8FastArgs a, in V8FastResult _) => Report(_sourceMaps.Rewrite(Args.Str(a, 0) ?? ""))));
        host.SetProperty("now", new V8FastHostFunction("now", (bool _, in V8FastArgs _, in V8FastResult r) => r.Set(_nowMs)));
        host.SetProperty("nextDue", new V8FastHostFunction("nextDue", (bool _, in V8FastArgs a, in V8FastResult _) => _nextDueMs = Args.Num(a, 0)));
        host.SetProperty("log", new V8FastHostFunction("log", (bool _, in V8FastArgs a, in V8FastResult _) => Log((ScriptLogLevel)Args.Int(a, 0), Args.Str(a, 1) ?? "")));
        var prelude = (ScriptObject)_engine.Evaluate(ModuleDocument("tamber/prelude.js"), ReadPrelude());
        // The prelude's functions are called as methods of its object: a function read off it with
        // GetProperty costs about 100 us a call through ClearScript, a method call about 6 us.
        _api = (ScriptObject)PlainCall(prelude, [host]);
        _arrayBuffer = (ScriptObject)_engine.Global.GetProperty("ArrayBuffer");
        _options.Register?.Invoke(this);
    }

    /// <summary>True when no debugger attached within the wait limit and the scripts went on without one.</summary>
    public bool DebuggerWaitTimedOut => _debuggerWaitTimedOut;

    private volatile bool _debuggerWaitTimedOut;
    private bool _pauseInNextModule;

    /// <summary>
    /// Holds until a debugger lets the scripts run or the wait limit passes; with a debugger, the first module the
    /// scripts then require (the entry module) pauses at its first statement.
    /// </summary>
    private void AwaitDebugger(InspectorGate gate)
    {
        if (gate.RunRequested.Wait(_options.DebuggerWaitLimit)) _pauseInNextModule = true;
        else _debuggerWaitTimedOut = true;
    }

    /// <summary>The engine underneath, for measurements beside ClearScript's own host types.</summary>
    internal V8ScriptEngine Engine => _engine;

    /// <summary>The port the V8 inspector listens on (loopback), or -1 when it is off.</summary>
    public int DebuggerPort { get; }

    /// <summary>Classes whose binding unit has been built, in the order of their first touch.</summary>
    public IReadOnlyCollection<string> BuiltClasses => _built.Keys;

    public IReadOnlyCollection<string> RegisteredClasses => _byName.Keys;

    /// <summary>
    /// Evaluates <paramref name="code"/> as a classic script named <paramref name="chunkName"/>; gives its
    /// value (null for undefined). Script errors and interrupts reach the caller as exceptions.
    /// </summary>
    public object? Eval(string code, string chunkName) => Enter(() => Unwrap(_engine.Evaluate(new DocumentInfo(chunkName), code)));

    /// <summary>Evaluates and converts the value to the callback type <typeparamref name="T"/>; null when the value is not a function.</summary>
    public T? Eval<T>(string code, string chunkName) where T : Delegate
    {
        DeclareCallback<T>();
        return ToCallback<T>(Eval(code, chunkName));
    }

    /// <summary>Runs the timers that are due at <paramref name="seconds"/> and the jobs they queue. Errors are reported, never thrown.</summary>
    public void Tick(double seconds)
    {
        _nowMs = seconds * 1000.0;
        if (_nextDueMs >= 0 && _nowMs >= _nextDueMs) RunDueTimers();
    }

    private void RunDueTimers()
    {
        try
        {
            Enter(() => _api.InvokeMethod("tick", _nowMs));
        }
        catch (Exception e) when (e is IScriptEngineException)
        {
            Report("tick: " + Describe(e));
        }
    }

    /// <summary>Lets script functions be passed where the host expects a callback of type <typeparamref name="T"/>.</summary>
    public void DeclareCallback<T>() where T : Delegate => _shapes.Declare(typeof(T));

    public IReadOnlyCollection<Type> CallbackShapes => _shapes.Declared;

    /// <summary>A script function, a host callback or null as a callback of type <typeparamref name="T"/>; anything else gives null.</summary>
    public T? ToCallback<T>(object? value) where T : Delegate
    {
        switch (value)
        {
            case null or Undefined: return null;
            case T callback: return callback;
            case BoundObject { Target: T held }: return held;
            case IJavaScriptObject { Kind: JavaScriptObjectKind.Function } function:
                if (_shapes.TryMake(typeof(T), this, (ScriptObject)function, out var made)) return (T)made;
                throw new InvalidOperationException($"No callback shape {typeof(T).Name} is declared in this environment.");
            default: return null;
        }
    }

    /// <summary>A new script ArrayBuffer holding a copy of <paramref name="bytes"/>.</summary>
    public object NewArrayBuffer(byte[] bytes)
    {
        var buffer = (IArrayBuffer)_arrayBuffer.Invoke(true, bytes.Length);
        if (bytes.Length > 0) buffer.WriteBytes(bytes, 0, (ulong)bytes.Length, 0);
        return buffer;
    }

    /// <summary>The bytes of a script ArrayBuffer or typed array; null for anything else.</summary>
    public static byte[]? ToBytes(object? value) => value switch
    {
        IArrayBuffer buffer => buffer.GetBytes(),
        IArrayBufferView view => view.GetBytes(),
        _ => null,
    };

    /// <summary>Registers a bound class under its script-visible name; its unit is built when a script first touches it.</summary>
    public void RegisterClass(ClassBinding binding)
    {
        if (!_byName.TryAdd(binding.FullName, binding)) throw new InvalidOperationException($"{binding.FullName} is registered twice.");
        _byType.TryAdd(binding.HostType, binding);
        Enter(() => _api.InvokeMethod("defineClass", binding.FullName));
    }

    /// <summary>The value a script sees for a host object: bound classes as their fast host object (one per object), the rest by the engine's general conversion.</summary>
    public object? Bind(object? target)
    {
        if (target == null) return null;
        var type = target.GetType();
        if (type.IsValueType) return target;
        if (_wrappers.TryGetValue(target, out var known)) return known;
        var binding = FindBinding(type);
        if (binding == null) return target;
        var wrapper = new BoundObject(Load(binding.FullName), target);
        _wrappers.AddOrUpdate(target, wrapper);
        return wrapper;
    }

    /// <summary>Sets a host object as a member's result.</summary>
    public void SetHost(in V8FastResult result, object? value)
    {
        var bound = Bind(value);
        if (bound == null) result.SetNull();
        else result.Set(bound);
    }

    /// <summary>Sets any value as a member's result by the engine's general conversion, bound classes as their host objects.</summary>
    public void SetAny(in V8FastResult result, object? value)
    {
        switch (value)
        {
            case null: result.SetNull(); break;
            case string s: result.Set(s); break;
            case bool b: result.Set(b); break;
            case int i: result.Set(i); break;
            case double d: result.Set(d); break;
            case float f: result.Set(f); break;
            default: SetHost(result, value); break;
        }
    }

    /// <summary>Ends the environment. Callbacks of its scripts that the host still holds do nothing from then on.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _watchdog.Dispose();
        _gate?.Dispose();
        _engine.Dispose();
    }

    internal BoundClass Load(string fullName)
    {
        if (_built.TryGetValue(fullName, out var built)) return built;
        if (!_byName.TryGetValue(fullName, out var binding)) throw new ScriptThrow($"No class {fullName} is bound.");
        built = new BoundClass(this, binding.Build());
        _built[fullName] = built;
        return built;
    }

    /// <summary>The class object the scripts see for <paramref name="host"/>, which makes the host objects and holds the static members named in <paramref name="members"/>.</summary>
    internal ScriptObject MakeClass(string name, V8FastHostFunction host, string members) => Enter(() => (ScriptObject)_api.InvokeMethod("makeClass", name, host, members));

    /// <summary>A script function named <paramref name="name"/> that calls <paramref name="invoke"/> with its <c>this</c> first.</summary>
    internal ScriptObject Method(string name, V8FastHostFunction invoke) => Enter(() => (ScriptObject)_api.InvokeMethod("method", name, invoke));

    /// <summary>
    /// A plain function call, <c>this</c> undefined, as <c>f(...args)</c> in a script. The engine's own function
    /// invocation passes a host object as <c>this</c>, and its first use in a process throws and catches inside
    /// the engine while it looks that object's members up.
    /// </summary>
    private static object PlainCall(ScriptObject function, object?[] args)
    {
        var callArgs = new object?[args.Length + 1];
        callArgs[0] = Undefined.Value;
        args.CopyTo(callArgs, 1);
        return function.InvokeMethod("call", callArgs);
    }

    /// <summary>Calls a script function from the host. Inside a script call errors go back to that script; at the top they are reported.</summary>
    internal object? CallFunction(ScriptObject function, object?[] args)
    {
        if (_disposed)
        {
            if (!_toldDisposedCall) Log(ScriptLogLevel.Warning, "a callback of a disposed script environment was called and ignored");
            _toldDisposedCall = true;
            return null;
        }
        for (var i = 0; i < args.Length; i++) args[i] = Bind(args[i]);
        if (_depth > 0) return Unwrap(PlainCall(function, args));
        try
        {
            return Enter(() => Unwrap(PlainCall(function, args)));
        }
        catch (Exception e) when (e is IScriptEngineException)
        {
            Report("callback: " + Describe(e));
            return null;
        }
    }

    /// <summary>The text of a script failure with its script stack, for logs.</summary>
    public string Describe(Exception e)
    {
        if (e is ScriptInterruptedException) return $"the script ran longer than its {_budget.TotalSeconds:0.###} s budget and was interrupted";
        var text = e is IScriptEngineException { ErrorDetails: { Length: > 0 } details } ? details : e.Message;
        if (_sourceMaps.IsEmpty) return text;
        // Compiled modules: the script's own stack, every frame at its source line.
        var frames = e is IScriptEngineException { ScriptExceptionAsObject: ScriptObject error } && error.GetProperty("stack") is string stack
            ? stack.Split('\n').Where(line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal)).ToList()
            : [];
        return _sourceMaps.Rewrite(frames.Count > 0 ? text + "\nstack:\n" + string.Join("\n", frames) : text);
    }

    private ClassBinding? FindBinding(Type type)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (_byType.TryGetValue(t, out var binding)) return binding;
        return null;
    }

    /// <summary>A host call into the scripts; the outermost one is timed by the watchdog.</summary>
    private T Enter<T>(Func<T> body)
    {
        if (_depth++ == 0)
            lock (_watchLock) _enteredAt = Stopwatch.GetTimestamp();
        try
        {
            return body();
        }
        finally
        {
            if (--_depth == 0)
            {
                // An interrupt asked for as the call ended would otherwise stop the next one.
                lock (_watchLock)
                {
                    _enteredAt = 0;
                    _engine.CancelInterrupt();
                }
            }
        }
    }

    /// <summary>On the timer's thread: interrupts the outermost call once it has run past the budget.</summary>
    private void Watch()
    {
        lock (_watchLock)
            if (_enteredAt != 0 && Stopwatch.GetElapsedTime(_enteredAt) > _budget) _engine.Interrupt();
    }

    private void CompileModule(bool asConstructor, in V8FastArgs args, in V8FastResult result)
    {
        var path = Args.Str(args, 0) ?? "";
        string? text = null;
        var debugPath = path;
        try
        {
            if (_loader.FileExists(path)) text = _loader.ReadFile(path, out debugPath);
        }
        catch (Exception e)
        {
            throw new ScriptThrow(ScriptThrow.HostExceptionText(e));
        }
        if (text == null) throw new ScriptThrow($"Cannot find module '{path}'");
        var name = string.IsNullOrEmpty(debugPath) ? path : debugPath;
        var document = ModuleDocument(name);
        _sourceMaps.Remember(document.Uri!.IsFile ? document.Uri.LocalPath : document.Uri.AbsoluteUri, text);
        object compiled;
        try
        {
            // On the module's first line, so its lines stay the source's.
            var head = _pauseInNextModule ? ModuleHead + "debugger;" : ModuleHead;
            _pauseInNextModule = false;
            compiled = _engine.Evaluate(document, head + text + ModuleTail);
        }
        catch (ScriptEngineException e)
        {
            // The nested evaluation's own error text has no place; the details name the module and line.
            throw new ScriptThrow($"module '{path}' does not compile: {Describe(e)}");
        }
        result.Set(compiled);
    }

    /// <summary>
    /// A module's document, named by its whole path so that debuggers list it under its folders and stacks show where
    /// it lives: a file URL for a file on disk, a tamber:/// URL for a path inside the game's scripts.
    /// </summary>
    internal static DocumentInfo ModuleDocument(string path)
    {
        var uri = Path.IsPathRooted(path) ? new Uri(Path.GetFullPath(path)) : new Uri(ModuleScheme + path.Replace('\\', '/').TrimStart('/'));
        return new DocumentInfo(uri) { Flags = DocumentFlags.None };
    }

    private void LoadClass(bool asConstructor, in V8FastArgs args, in V8FastResult result) => result.Set(Load(Args.Str(args, 0) ?? "").ClassObject);

    private void Log(ScriptLogLevel level, string text)
    {
        if (_options.Log != null) _options.Log(level, text);
        else if (level == ScriptLogLevel.Error) Report(text);
        else if (World.HasCurrent) World.Current.Log.Write(text, "", level == ScriptLogLevel.Warning ? Logging.LogKind.Warning : Logging.LogKind.Log);
    }

    private void Report(string text)
    {
        if (_options.ReportError != null) _options.ReportError(text);
        else if (World.HasCurrent) World.Current.Log.Error(text);
        else Console.Error.WriteLine(text);
    }

    /// <summary>Script values as the host takes them: undefined as null, bound host objects as the shell's own object.</summary>
    private static object? Unwrap(object? value) => value switch
    {
        Undefined => null,
        BoundObject bound => bound.Target,
        _ => value,
    };

    private static string ReadPrelude()
    {
        using var stream = typeof(ScriptEnvironment).Assembly.GetManifestResourceStream("Tamber.Platform.Scripting.Prelude.js")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
