using Microsoft.ClearScript.V8.FastProxy;

namespace Tamber.Platform.Scripting.Bindings;

/// <summary>The body of a bound method: converts the script's arguments, calls the shell, sets the result.</summary>
public delegate void HostMethod(ScriptEnvironment env, object? self, in HostArgs args, in V8FastResult result);

/// <summary>The script's <c>new</c> with its arguments, converted at fixed positions.</summary>
public delegate object? HostConstructor(ScriptEnvironment env, in HostArgs args);

public delegate void HostGetter(ScriptEnvironment env, object? self, in V8FastResult result);

public delegate void HostSetter(ScriptEnvironment env, object? self, in V8FastArg value);
