// Unpacks an update archive (layout in DirectoryArchive.cs) into a folder on a worker thread of its
// own, while the main thread polls isDone and the progress once per frame. The whole layout is checked
// before the first file is written, files are written only inside the output folder and each through a
// temporary name, so a reader never sees a half-written file and a damaged archive writes nothing.
// The worker hands the file writes to a few helper threads of its own: writing many files is bound by
// the file system's per-file work, which runs in parallel. The archive's digest is not verified here:
// the caller checks it before unpacking.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Unpacks an archive into a folder. <see cref="Start"/> returns at once; the work runs on a new
/// dedicated thread (with helper threads of its own) that touches only the archive, the output folder
/// and <see cref="progress"/>. The main thread reads <see cref="isDone"/>, <see cref="isError"/>,
/// <see cref="error"/> and the progress values at any time; the outcome is final once
/// <see cref="isDone"/> reads true. Log lines come from the worker threads, one at a time. Scripts
/// construct it from the archive bytes (a Lua string) and see <see cref="Start"/>, <see cref="isDone"/>,
/// <see cref="progress"/> and the failure report (<see cref="isError"/>, <see cref="error"/>).
/// </summary>
[LuaExpose(OptIn = true)]
public sealed partial class DirectoryUnzipper
{
    byte[]? _buffer;
    readonly string? _archivePath;
    readonly string _outputPath;
    readonly List<string> _listSkipped = new();
    Thread? _thread;
    volatile bool _isDone;
    string? _error;

    /// <param name="buffer">The archive bytes, not changed while the unpacker runs; it drops its
    /// reference when it is done.</param>
    /// <param name="outputPath">The folder that the archive's paths are appended to (plain concatenation:
    /// the paths the packer writes begin with "/").</param>
    [LuaMember]
    public DirectoryUnzipper(byte[] buffer, string outputPath)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentException.ThrowIfNullOrEmpty(outputPath);
        _buffer = buffer;
        _outputPath = outputPath;
    }

    DirectoryUnzipper(string archivePath, string outputPath)
    {
        _archivePath = archivePath;
        _outputPath = outputPath;
    }

    /// <summary>An unpacker that reads the archive file itself, in large positional reads, instead of
    /// taking its bytes; a file that cannot be read is reported like a damaged archive.</summary>
    public static DirectoryUnzipper FromFile(string archivePath, string outputPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(archivePath);
        ArgumentException.ThrowIfNullOrEmpty(outputPath);
        return new DirectoryUnzipper(archivePath, outputPath);
    }

    /// <summary>Made with the unpacker: the number of files handled so far less one, the entry count, and
    /// their quotient. After the last file it reads N − 1 of N: only <see cref="isDone"/> tells completion.</summary>
    [LuaMember]
    public DirectoryZipProgress progress { get; } = new();

    /// <summary>True once the worker has finished, successfully or not; set after every file is written
    /// (or after the failure), so everything before it is visible to the reader.</summary>
    [LuaMember]
    public bool isDone => _isDone;

    /// <summary>Whether the unpacking failed (truncated or malformed archive, a folder or file that
    /// could not be written). Set together with <see cref="isDone"/>.</summary>
    [LuaMember]
    public bool isError => _isDone && _error != null;

    /// <summary>What went wrong, naming the entry or offset; null unless <see cref="isError"/>.</summary>
    [LuaMember]
    public string? error => _isDone ? _error : null;

    /// <summary>Paths of the entries not written because their target would lie outside the output folder,
    /// in archive order. Complete once <see cref="isDone"/> reads true; read it only then.</summary>
    public IReadOnlyList<string> listSkipped => _listSkipped;

    /// <summary>Starts the worker thread and returns at once.</summary>
    /// <exception cref="InvalidOperationException">The unpacker was started before.</exception>
    [LuaMember]
    public void Start()
    {
        if (_thread != null) throw new InvalidOperationException("DirectoryUnzipper: Start was called twice");
        // A background thread: quitting the app mid-update must not wait for it; files already renamed
        // into place are whole, and the update is recorded only after isDone.
        _thread = new Thread(Run) { IsBackground = true, Name = "DirectoryUnzipper" };
        _thread.Start();
    }
}
