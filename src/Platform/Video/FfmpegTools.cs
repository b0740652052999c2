using System.Diagnostics;

namespace Tamber.Platform.Video;

/// <summary>
/// The ffmpeg and ffprobe programs video is decoded with, or the reason there are none. Their arguments are
/// built by us alone (a clip reaches them as a file of ours), so nothing a clip or a script says becomes an option.
/// </summary>
public sealed class FfmpegTools
{
    private readonly string? _ffmpeg;
    private readonly string? _ffprobe;

    private FfmpegTools(string? ffmpeg, string? ffprobe, string missing)
    {
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        Missing = missing;
    }

    public bool IsAvailable => _ffmpeg != null && _ffprobe != null;

    /// <summary>Why nothing can be decoded; empty when FFmpeg is there.</summary>
    public string Missing { get; }

    public static FfmpegTools Find(VideoOptions options)
    {
        if (!options.Enabled) return new FfmpegTools(null, null, "video decoding is turned off");
        var ffmpeg = Locate("ffmpeg", options.FfmpegFolder);
        var ffprobe = Locate("ffprobe", options.FfmpegFolder);
        if (ffmpeg != null && ffprobe != null) return new FfmpegTools(ffmpeg, ffprobe, "");
        var where = options.FfmpegFolder is { } folder ? $"in {folder}" : "on PATH";
        return new FfmpegTools(null, null, $"FFmpeg (ffmpeg and ffprobe) was not found {where}; install it (Debian: apt-get install ffmpeg)");
    }

    /// <summary>Runs ffmpeg to its end (to make a file, say); fails with what it said, naming <paramref name="what"/>.</summary>
    public void Run(IEnumerable<string> arguments, string what)
    {
        using var process = StartFfmpeg(arguments);
        var errors = new StderrTail(process);
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not make {what}: {errors.Text}");
    }

    internal Process StartFfmpeg(IEnumerable<string> arguments) => Start(_ffmpeg, arguments);

    internal Process StartFfprobe(IEnumerable<string> arguments) => Start(_ffprobe, arguments);

    private Process Start(string? program, IEnumerable<string> arguments)
    {
        if (program == null) throw new InvalidOperationException(Missing);
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        process.StandardInput.Close();
        return process;
    }

    private static string? Locate(string name, string? folder)
    {
        if (folder != null) return File.Exists(Path.Combine(folder, name)) ? Path.Combine(folder, name) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
