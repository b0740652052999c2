using Tamber.Platform.Scripting;

namespace Tamber.Shell.Script;

/// <summary>Byte arrays to script ArrayBuffers and back.</summary>
public sealed class Utils
{
    public static object GetArrayBuffer(ScriptEnvironment env, byte[] bytes) => env.NewArrayBuffer(bytes);

    public static byte[]? GetBytes(object? arrayBuffer) => ScriptEnvironment.ToBytes(arrayBuffer);
}
