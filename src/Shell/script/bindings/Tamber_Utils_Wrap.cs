/*
 * Exposes Utils to the scripts as Tamber.Utils, with two functions that carry bytes between a host
 * byte array, which scripts hold only as an opaque handle, and a script ArrayBuffer.
 */
using Tamber.Platform.Scripting.Bindings;

namespace Tamber.Shell.Script.Bindings;

/// <summary>Binding unit of <see cref="Utils"/>.</summary>
internal static class Tamber_Utils_Wrap
{
    public static ClassBinding Binding { get; } = new("Tamber.Utils", typeof(Utils), Build);

    private static void Build(ClassBuilder c)
    {
        c.StaticsConstructor(() => new Utils());
        c.Function("GetArrayBuffer", ArgKind.ArrayBuffer, [new("bytes", ArgKind.Opaque<byte[]>("HostBytes"))], (env, self, in a, in r) =>
        {
            // When the argument yields no byte array, the script gets null and Utils is not
            // called.
            if (Args.Host<byte[]>(a, 0) is { } bytes) r.Set(Utils.GetArrayBuffer(env, bytes));
            else r.SetNull();
        });
        c.Function("GetBytes", ArgKind.Opaque<byte[]>("HostBytes | null"), [new("buffer", ArgKind.ArrayBuffer)], (env, self, in a, in r) => env.SetHost(r, Utils.GetBytes(Args.Obj(a, 0))));
    }
}
