using Engine;

namespace Framework;

public sealed partial class DirectoryUnzipper
{
    /// <summary>Threads writing files at once, the worker included.</summary>
    static readonly int Writers = Math.Clamp(Environment.ProcessorCount, 1, 4);

    // Serialises the workers' log lines (handlers of the log event need not be thread-safe against
    // each other) and keeps the published progress from going backwards.
    readonly object _gate = new();
    DirectoryArchive.Entry[] _entries = [];
    string?[] _targets = [];
    int _next = -1;
    int _handled;
    volatile bool _failed;
    Exception? _failure;

    void Run()
    {
        try
        {
            Log.Info("Unzip");
            using var archive = _archivePath != null ? new FileArchiveSource(_archivePath) : (ArchiveSource)new ArrayArchiveSource(_buffer!);
            var (entries, end) = DirectoryArchive.ReadLayout(archive);
            _entries = entries.ToArray();
            progress.SetProgress(0, _entries.Length);
            Log.Info("SetProgress111");
            Plan();
            WriteAll(archive);
            if (_failure != null) throw _failure;
            if (end != archive.Length)
                Log.Warning("Unzip: " + (archive.Length - end) + " bytes after the last entry were ignored");
        }
        catch (Exception e)
        {
            // Nothing may escape a worker thread: it would end the process. The caller learns it here.
            // The file system's own messages name the path and the fault; any other exception is a fault of
            // ours, and its type says which.
            _error = e is DirectoryArchiveException or IOException or UnauthorizedAccessException
                ? e.Message
                : e.GetType().Name + ": " + e.Message;
            Log.Error("Unzip failed into " + _outputPath + ": " + _error);
        }
        finally
        {
            _buffer = null;
            _isDone = true;
        }
    }

    /// <summary>Resolves every target, drops unsafe entries and entries that a later entry of the same
    /// path replaces (so the last one wins even with parallel writes), and creates the folders.</summary>
    void Plan()
    {
        var root = Path.GetFullPath(_outputPath);
        if (!Path.EndsInDirectorySeparator(root)) root += Path.DirectorySeparatorChar;
        _targets = new string?[_entries.Length];
        var latest = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < _entries.Length; i++)
        {
            var target = Target(root, _entries[i].path);
            if (target == null)
            {
                _listSkipped.Add(_entries[i].path);
                Log.Warning("Unzip: skipped entry " + i + " \"" + _entries[i].path + "\": its target lies outside " + _outputPath);
                continue;
            }
            // A link inside the folder may lead anywhere: nothing is written through one.
            if (SymbolicLinks.FolderLinkBelow(root, target) is { } link)
            {
                _listSkipped.Add(_entries[i].path);
                Log.Warning("Unzip: skipped entry " + i + " \"" + _entries[i].path + "\": its path goes through the symbolic link " + link);
                continue;
            }
            if (latest.TryGetValue(target, out var earlier)) _targets[earlier] = null;
            latest[target] = i;
            _targets[i] = target;
        }
        var folders = new HashSet<string>(StringComparer.Ordinal);
        foreach (var target in _targets)
        {
            if (target == null) continue;
            var folder = Path.GetDirectoryName(target)!;
            if (!folders.Add(folder) || Directory.Exists(folder)) continue;
            Log.Info("Directory.CreateDirectory");
            Directory.CreateDirectory(folder);
        }
    }

    void WriteAll(ArchiveSource archive)
    {
        var helpers = new Thread[Math.Min(Writers, _entries.Length) - 1 is var n and > 0 ? n : 0];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(() => Write(archive)) { IsBackground = true, Name = "DirectoryUnzipper writer" };
            helpers[i].Start();
        }
        Write(archive);
        foreach (var helper in helpers) helper.Join();
    }

    /// <summary>Takes entries in archive order until none are left or a writer failed.</summary>
    void Write(ArchiveSource archive)
    {
        var tempName = "/.unzip-" + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        byte[]? scratch = null;
        try
        {
            for (var i = Interlocked.Increment(ref _next); i < _entries.Length && !_failed; i = Interlocked.Increment(ref _next))
            {
                lock (_gate) Log.Info("SetProgress2222");
                if (_targets[i] is { } target)
                    WriteFile(archive, _entries[i], target, Path.GetDirectoryName(target) + tempName, ref scratch);
                lock (_gate)
                {
                    Log.Info(i);
                    progress.SetProgress(_handled++, _entries.Length);
                }
            }
        }
        catch (Exception e)
        {
            lock (_gate) _failure ??= e;
            _failed = true;
        }
    }

    /// <summary>The full target path of an archive path, or null when it would lie outside the output
    /// folder (<paramref name="root"/>, full, with a trailing separator): a ".." component, a name that
    /// continues the folder's own name, the folder itself, or a character no file name can hold.</summary>
    string? Target(string root, string path)
    {
        if (path.Contains('\0')) return null;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return null;
        // The archive path is appended to the folder as given, and only the result is normalised.
        var full = Path.GetFullPath(_outputPath + path);
        return full.Length > root.Length && full.StartsWith(root, StringComparison.Ordinal) &&
               !Path.EndsInDirectorySeparator(full)
            ? full
            : null;
    }

    static void WriteFile(ArchiveSource archive, DirectoryArchive.Entry entry, string target, string temp, ref byte[]? scratch)
    {
        try
        {
            // CreateNew: a link planted under the temporary name is not followed, the open fails. The move
            // then replaces a link at the target itself rather than writing where it points.
            using (var file = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write))
                archive.WriteTo(file, entry.dataOffset, entry.dataLength, ref scratch);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}
