using Tamber.Formats.PackedSets;

namespace Tamber.Shell.Script;

/// <summary>
/// Watches a scripts folder for changed modules. The watcher's events arrive on its own threads and
/// are only recorded there; the main thread takes them once the folder has been quiet for a while, so
/// an editor's burst of writes gives one reload.
/// </summary>
internal sealed class ScriptFolderWatcher : IDisposable
{
    /// <summary>Stands for the changes the system could not list (its event buffer overflowed).</summary>
    public const string Unlisted = "(changes too many to list)";

    private readonly string _folder;
    private readonly FileSystemWatcher _watcher;
    private readonly Lock _gate = new();
    private readonly SortedSet<string> _changed = new(StringComparer.Ordinal);
    private int _version;
    private int _seenVersion;
    private double _lastSeenAt;

    public ScriptFolderWatcher(string folder)
    {
        _folder = folder;
        _watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        _watcher.Error += (_, _) => Add(Unlisted);
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>How many distinct changes wait to be taken; any thread.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate) return _changed.Count;
        }
    }

    /// <summary>
    /// Main thread, once a frame: the changed modules (paths relative to the folder) once nothing has
    /// changed for <paramref name="quietSeconds"/> of frame time; null while there is none or it is not quiet yet.
    /// </summary>
    public IReadOnlyList<string>? TakeSettled(double now, double quietSeconds)
    {
        lock (_gate)
        {
            if (_changed.Count == 0) return null;
            if (_version != _seenVersion)
            {
                _seenVersion = _version;
                _lastSeenAt = now;
            }
            if (now - _lastSeenAt < quietSeconds) return null;
            var taken = _changed.ToList();
            _changed.Clear();
            return taken;
        }
    }

    private void Note(string path)
    {
        var name = Path.GetFileName(path);
        if (name.StartsWith('.') || !PackedSourceFolder.ScriptExtensions.Contains(Path.GetExtension(name), StringComparer.OrdinalIgnoreCase)) return;
        Add(Path.GetRelativePath(_folder, path).Replace('\\', '/'));
    }

    private void Add(string change)
    {
        lock (_gate)
        {
            _changed.Add(change);
            _version++;
        }
    }

    public void Dispose() => _watcher.Dispose();
}
