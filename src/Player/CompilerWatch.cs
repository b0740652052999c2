using Tamber.Content.Projects;
using Tamber.Platform.Core;

namespace Tamber.Player;

/// <summary>
/// Compiles a project's scripts again whenever its sources change while the player runs: once the folder has been
/// quiet a moment (an editor's burst of writes gives one compile), the compiled modules change and the launcher's
/// folder watcher restarts the scripts in place. A compile error is logged and the running scripts stay. It ends
/// with the World.
/// </summary>
internal sealed class CompilerWatch : IDisposable
{
    private static readonly TimeSpan s_quiet = TimeSpan.FromMilliseconds(150);

    private readonly GameProject _project;
    private readonly TextWriter _output;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _quiet;
    private readonly Lock _compiling = new();
    private bool _disposed;

    private CompilerWatch(GameProject project, TextWriter output)
    {
        (_project, _output) = (project, output);
        _quiet = new Timer(_ => Compile());
        _watcher = new FileSystemWatcher(project.ScriptsSource) { IncludeSubdirectories = true };
        _watcher.Changed += Touched;
        _watcher.Created += Touched;
        _watcher.Deleted += Touched;
        _watcher.Renamed += Touched;
        _watcher.EnableRaisingEvents = true;
    }

    public static void Start(World world, GameProject project, TextWriter output)
    {
        CompilerWatch watch;
        try
        {
            watch = new CompilerWatch(project, output);
        }
        catch (IOException e)
        {
            // Out of file watches (the system's inotify limit): the game runs as built, without reloads.
            lock (output) output.WriteLine($"typescript: cannot watch {project.ScriptsSource} ({e.Message}); saved modules are not reloaded");
            return;
        }
        world.Singleton(() => watch);
        watch.Log($"watching {project.ScriptsSource}: a saved module is compiled and the scripts restart");
    }

    private void Touched(object _, FileSystemEventArgs e) => _quiet.Change(s_quiet, Timeout.InfiniteTimeSpan);

    private void Compile()
    {
        lock (_compiling)
        {
            if (_disposed) return;
            try
            {
                ProjectBuilder.Compile(_project);
                Log("compiled");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log(e.Message);
            }
        }
    }

    private void Log(string text)
    {
        lock (_output) _output.WriteLine("typescript: " + text);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _quiet.Dispose();
        // A compile under way finishes first, so nothing writes the scripts folder once the World has ended.
        lock (_compiling) _disposed = true;
    }
}
