using System.Diagnostics;
using Tamber.Platform.Assets;
using Tamber.Platform.Audio;
using Tamber.Platform.Storage;

namespace Tamber.Platform.Video;

/// <summary>
/// One clip made ready to play, off the main thread: its bytes in a temporary file of this process's own (FFmpeg
/// reads containers that must be sought), what ffprobe says of it, its sound decoded whole and its pictures streaming.
/// </summary>
internal sealed class VideoSession : IDisposable
{
    private const string TempPrefix = "tamber-video-";
    private const int SoundRate = 44100, SoundChannels = 2;

    /// <summary>Sound decoded whole is held as floats (about 21 MiB a minute): longer tracks are cut here, saying so.</summary>
    public static readonly TimeSpan MaxSound = TimeSpan.FromMinutes(5);

    private static int s_staleRemoved;
    private readonly FfmpegTools _tools;
    private readonly string _folder;
    private readonly string _file;

    private VideoSession(FfmpegTools tools, string folder, string file, VideoInfo info, SoundClip? sound, string? soundNote)
    {
        _tools = tools;
        _folder = folder;
        _file = file;
        Info = info;
        Sound = sound;
        SoundNote = soundNote;
        Frames = new VideoFrameStream(tools, file, info);
    }

    public VideoInfo Info { get; }

    public SoundClip? Sound { get; }

    /// <summary>Why the sound is missing or shortened, or null.</summary>
    public string? SoundNote { get; }

    public VideoFrameStream Frames { get; private set; }

    public static VideoSession Open(FfmpegTools tools, VideoData clip)
    {
        if (Interlocked.Exchange(ref s_staleRemoved, 1) == 0) OwnedTempFolders.RemoveStale(TempPrefix);
        var folder = OwnedTempFolders.Create(TempPrefix);
        try
        {
            var file = Path.Combine(folder, "clip");
            File.WriteAllBytes(file, clip.Bytes);
            var info = VideoInfo.Parse(Run(tools.StartFfprobe(["-v", "error", "-print_format", "json",
                "-show_entries", "stream=codec_type,width,height,avg_frame_rate,r_frame_rate:format=duration", file]), 1 << 16, clip.Name, "ffprobe"), clip.Name);
            SoundClip? sound = null;
            string? note = null;
            if (info.HasSound) (sound, note) = DecodeSound(tools, file, clip.Name);
            return new VideoSession(tools, folder, file, info, sound, note);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>Starts the pictures again from the first frame, for a looping clip.</summary>
    public void Rewind()
    {
        Frames.Dispose();
        Frames = new VideoFrameStream(_tools, _file, Info);
    }

    private static (SoundClip?, string?) DecodeSound(FfmpegTools tools, string file, string clip)
    {
        var cap = (int)(MaxSound.TotalSeconds * SoundRate * SoundChannels * sizeof(float));
        var bytes = RunBytes(tools.StartFfmpeg(["-v", "error", "-nostdin", "-i", file, "-vn", "-f", "f32le", "-ac", "2", "-ar", "44100", "pipe:1"]),
            cap, clip, "ffmpeg", out var cut);
        var samples = new float[bytes.Length / sizeof(float) / SoundChannels * SoundChannels];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * sizeof(float));
        var note = cut ? $"the sound of video clip '{clip}' is cut at {MaxSound.TotalMinutes:0} minutes" : null;
        return (samples.Length == 0 ? null : new SoundClip(samples, SoundChannels, SoundRate) { Name = clip }, note);
    }

    private static string Run(Process process, int cap, string clip, string tool)
    {
        var bytes = RunBytes(process, cap, clip, tool, out var cut);
        if (cut) throw new InvalidDataException($"{tool} said more than {cap} bytes of video clip '{clip}'.");
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>What the tool writes, up to <paramref name="cap"/> bytes (it is ended there); fails naming the clip when it fails.</summary>
    private static byte[] RunBytes(Process process, int cap, string clip, string tool, out bool cut)
    {
        using (process)
        {
            var errors = new StderrTail(process);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            var stream = process.StandardOutput.BaseStream;
            cut = false;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                var take = (int)Math.Min(n, cap - output.Length);
                output.Write(buffer, 0, take);
                if (output.Length < cap) continue;
                cut = true;
                process.Kill(entireProcessTree: true);
                break;
            }
            process.WaitForExit();
            if (!cut && process.ExitCode != 0) throw new InvalidDataException($"{tool} could not read video clip '{clip}': {errors.Text}");
            return output.ToArray();
        }
    }

    public void Dispose()
    {
        Frames.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
