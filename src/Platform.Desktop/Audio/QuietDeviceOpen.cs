using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tamber.Platform.Desktop.Audio;

/// <summary>
/// Opens the window library's audio device with its own log lines and ALSA's held back: on a machine without
/// a sound card they are dozens of lines on stderr, and the caller reports the outcome in one line of our log.
/// </summary>
internal static unsafe class QuietDeviceOpen
{
    private const string AlsaLibrary = "libasound.so.2";

    /// <summary>Whether the device opened.</summary>
    public static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var setHandler = AlsaSetHandler();
        if (setHandler != null) setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&IgnoreAlsaError);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            // ALSA's default handler and the library's usual level come back for whatever happens later.
            if (setHandler != null) setHandler(0);
            Raylib.SetTraceLogLevel(DesktopBackend.TraceLevel);
        }
    }

    /// <summary>ALSA's snd_lib_error_set_handler, or null where there is no ALSA (not Linux, or not installed).</summary>
    private static delegate* unmanaged[Cdecl]<nint, int> AlsaSetHandler()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(AlsaLibrary, out var library)) return null;
        return NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)
            ? (delegate* unmanaged[Cdecl]<nint, int>)export
            : null;
    }

    // ALSA's handler is variadic; the named arguments arrive as for a plain function, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
