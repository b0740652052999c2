using System.ComponentModel;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Tamber.Formats.Json;

namespace Tamber.Content.Projects;

/// <summary>
/// The project's own TypeScript compiler (the version its package.json pins), run with node. It is installed into
/// the project's node_modules with npm when missing. Its incremental build writes only the modules whose sources
/// changed, so an unchanged project leaves its compiled scripts (and so its package) as they are.
/// </summary>
public static partial class TypeScriptCompiler
{
    /// <summary>The compiler's script inside the project, run with node.</summary>
    public static string CompilerPath(string projectRoot) => Path.Combine(projectRoot, "node_modules", "typescript", "bin", "tsc");

    /// <summary>Compiles the project; a type or syntax error throws with every error as "file:line:column: message".</summary>
    public static void Compile(string projectRoot, Action<string>? progress = null)
    {
        using var _ = new ProjectHold(projectRoot);
        EnsureInstalled(projectRoot, progress);
        var (code, output) = Run("node", [CompilerPath(projectRoot), "-p", GameProject.CompilerConfigName, "--pretty", "false"], projectRoot);
        if (code == 0) return;
        var errors = Errors(output, projectRoot);
        throw new InvalidDataException(errors.Count > 0
            ? $"TypeScript found {errors.Count} error(s):\n" + string.Join("\n", errors)
            : $"TypeScript failed in '{projectRoot}' (exit code {code}): {output.Trim()}");
    }

    /// <summary>Installs the pinned compiler with npm (from the lock file when there is one) unless that version is there.</summary>
    private static void EnsureInstalled(string projectRoot, Action<string>? progress)
    {
        if (File.Exists(CompilerPath(projectRoot)) && InstalledIsPinned(projectRoot)) return;
        var locked = File.Exists(Path.Combine(projectRoot, "package-lock.json"));
        progress?.Invoke($"installing the project's TypeScript compiler (npm {(locked ? "ci" : "install")})");
        var (code, output) = Run(OperatingSystem.IsWindows() ? "npm.cmd" : "npm", [locked ? "ci" : "install", "--no-audit", "--no-fund"], projectRoot);
        if (code != 0 || !File.Exists(CompilerPath(projectRoot)))
            throw new IOException($"npm could not install the TypeScript compiler into '{projectRoot}' (exit code {code}): {output.Trim()}");
    }

    /// <summary>
    /// False when package.json pins an exact typescript version other than the one installed (a team member moved
    /// the pin); a range, or a file that cannot be read, leaves the installed one in use.
    /// </summary>
    private static bool InstalledIsPinned(string projectRoot)
    {
        var pinned = JsonText.ReadObjectFile(Path.Combine(projectRoot, "package.json"), out _)?["devDependencies"]?["typescript"];
        var installed = JsonText.ReadObjectFile(Path.Combine(projectRoot, "node_modules", "typescript", "package.json"), out _)?["version"];
        if (JsonText.AsString(pinned) is not { } pin || !pin.All(c => char.IsAsciiDigit(c) || c == '.')) return true;
        return JsonText.AsString(installed) == pin;
    }

    /// <summary>
    /// One install and compile of a project at a time, across processes (a build beside a running player, test runs
    /// side by side): npm and the compiler write their folders in place, so a second one would read half-written files.
    /// A named mutex, so that waiting for another process raises nothing.
    /// </summary>
    private sealed class ProjectHold : IDisposable
    {
        private static readonly TimeSpan s_longestWait = TimeSpan.FromMinutes(5);
        private readonly Mutex _mutex;

        public ProjectHold(string projectRoot)
        {
            var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(projectRoot))))[..32];
            _mutex = new Mutex(false, @"Global\tamber-compile-" + id);
            try
            {
                if (!_mutex.WaitOne(s_longestWait))
                {
                    _mutex.Dispose();
                    throw new TimeoutException($"Another build of '{projectRoot}' held its compiler for over {s_longestWait.TotalMinutes:0} minutes.");
                }
            }
            catch (AbandonedMutexException)
            {
                // Its holder died mid-compile: this one compiles again over what it left.
            }
        }

        public void Dispose()
        {
            _mutex.ReleaseMutex();
            _mutex.Dispose();
        }
    }

    /// <summary>The compiler's error lines, each as "file:line:column: error TS…: message" with the file relative to the project.</summary>
    private static List<string> Errors(string output, string projectRoot) =>
        [.. output.Split('\n').Select(line => ErrorLine().Match(line.TrimEnd('\r'))).Where(match => match.Success).Select(match => Reformat(match, projectRoot))];

    private static string Reformat(Match match, string projectRoot)
    {
        var file = match.Groups["file"].Value;
        if (Path.IsPathRooted(file)) file = Path.GetRelativePath(projectRoot, file);
        return $"{file.Replace('\\', '/')}:{match.Groups["line"].Value}:{match.Groups["column"].Value}: {match.Groups["message"].Value}";
    }

    [GeneratedRegex(@"^(?<file>[^\s(][^(]*)\((?<line>\d+),(?<column>\d+)\): (?<message>error .*)$")]
    private static partial Regex ErrorLine();

    private static (int Code, string Output) Run(string program, string[] arguments, string folder)
    {
        using var process = Start(program, arguments, folder);
        var output = new System.Text.StringBuilder();
        void Collect(object? _, DataReceivedEventArgs line)
        {
            if (line.Data != null) lock (output) output.AppendLine(line.Data);
        }
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    private static Process Start(string program, string[] arguments, string folder)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            return Process.Start(start) ?? throw new IOException($"'{program}' did not start.");
        }
        catch (Win32Exception e)
        {
            throw new IOException($"'{program}' could not be run ({e.Message}): the TypeScript build needs node and npm on the PATH (https://nodejs.org).", e);
        }
    }
}
