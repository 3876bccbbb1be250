using System.Diagnostics;

namespace Pavrin.Player.Watch;

/// <summary>
/// Notices changes below a source folder: a file system watcher reports them at once, and a poll of the
/// files' sizes and times of change every <see cref="PollInterval"/> catches what the watcher misses (a
/// watcher that failed or overflowed, file systems without change notification). Names beginning with "."
/// (editor and system files) are ignored. The main thread asks <see cref="TakeSettled"/> between frames;
/// the watcher and the poll only set a time and a flag.
/// </summary>
internal sealed class SourceWatcher : IDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    readonly string _root;
    readonly FileSystemWatcher? _watcher;
    readonly Timer _poll;
    long _lastChange;
    int _pending;
    long _signature;
    int _polling;

    public SourceWatcher(string root)
    {
        _root = Path.GetFullPath(root);
        _signature = Signature();
        try
        {
            _watcher = new FileSystemWatcher(_root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            _watcher.Changed += OnEvent;
            _watcher.Created += OnEvent;
            _watcher.Deleted += OnEvent;
            _watcher.Renamed += OnEvent;
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            // The poll alone then sees the changes, a little later.
            _watcher = null;
        }
        _poll = new Timer(_ => Poll(), null, PollInterval, PollInterval);
    }

    /// <summary>Whether a change is waiting and nothing has changed for <paramref name="quiet"/>; a true
    /// answer takes the change (the next one starts afresh).</summary>
    public bool TakeSettled(TimeSpan quiet)
    {
        if (Volatile.Read(ref _pending) == 0) return false;
        if (Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastChange)) < quiet) return false;
        return Interlocked.Exchange(ref _pending, 0) == 1;
    }

    /// <summary>Counts as a change now (the poll and the watcher call it).</summary>
    public void MarkChanged()
    {
        Interlocked.Exchange(ref _lastChange, Stopwatch.GetTimestamp());
        Volatile.Write(ref _pending, 1);
    }

    void OnEvent(object sender, FileSystemEventArgs e)
    {
        if (Hidden(e.Name)) return;
        MarkChanged();
    }

    static bool Hidden(string? relative) =>
        relative != null && relative.Split('/', '\\').Any(part => part.StartsWith('.'));

    void Poll()
    {
        if (Interlocked.Exchange(ref _polling, 1) == 1) return;
        try
        {
            var now = Signature();
            if (now != _signature)
            {
                _signature = now;
                MarkChanged();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that went away mid-walk: the next poll sees the tree as it then is.
        }
        finally { Volatile.Write(ref _polling, 0); }
    }

    long Signature()
    {
        var hash = new HashCode();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.None };
        foreach (var path in Directory.EnumerateFiles(_root, "*", options).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(_root, path);
            if (Hidden(relative)) continue;
            var info = new FileInfo(path);
            if (!info.Exists) continue;
            hash.Add(relative);
            hash.Add(info.Length);
            hash.Add(info.LastWriteTimeUtc.Ticks);
        }
        return hash.ToHashCode();
    }

    public void Dispose()
    {
        _poll.Dispose();
        _watcher?.Dispose();
    }
}
