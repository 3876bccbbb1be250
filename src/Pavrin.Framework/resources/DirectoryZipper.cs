// Packs a folder tree into an update archive (layout in DirectoryArchive.cs): the producing side of what
// DirectoryUnzipper reads. Used by the content tools; scripts do not see it.
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Framework;

/// <summary>
/// Packs every file under a folder into one archive file. <see cref="Start"/> does all the work on the
/// calling thread. The archive is written through a temporary file beside it and renamed into place, so
/// a failed packing leaves any earlier archive as it was.
/// </summary>
public sealed class DirectoryZipper
{
    readonly string _sourcePath;
    readonly string _outputPath;
    volatile bool _isDone;

    /// <param name="sourcePath">The folder to pack; stored paths are relative to it and begin with "/".</param>
    /// <param name="outputPath">The archive file to write; its folder must exist.</param>
    public DirectoryZipper(string sourcePath, string outputPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        ArgumentException.ThrowIfNullOrEmpty(outputPath);
        _sourcePath = sourcePath;
        _outputPath = outputPath;
    }

    /// <summary>True once the archive file is complete and in place.</summary>
    public bool isDone => _isDone;

    /// <summary>Set by the caller to follow the packing; none by default. After file i of N it reads i of
    /// N. It is updated on the packing thread and may be read from another.</summary>
    public DirectoryZipProgress? progress { get; set; }

    /// <summary>
    /// Lists every file under the source folder (in the order the file system lists them), writes the
    /// archive and sets <see cref="isDone"/>. A file named "x.lua.bytes" is stored as "x.lua".
    /// </summary>
    /// <exception cref="DirectoryArchiveException">A stored path is longer than 255 UTF-8 bytes or a file is
    /// 2 GiB or larger; nothing is written.</exception>
    /// <exception cref="IOException">The folder cannot be listed or read, or the archive cannot be written
    /// (the platform's own exceptions); nothing is written.</exception>
    public void Start()
    {
        // Without a trailing separator every stored path begins with "/", which is what the unpacker
        // appends to its output folder.
        var root = FileUtil.GetUniformPath(_sourcePath).TrimEnd('/');
        var output = Path.GetFullPath(_outputPath);
        var folder = root.Length == 0 ? "/" : root;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetFullPath(f) != output)
            .Where(f => !SkippedAsLink(folder, f))
            .ToList();
        var paths = new byte[files.Count][];
        for (var i = 0; i < files.Count; i++)
        {
            var stored = DirectoryArchive.StoredPath(root, files[i]);
            paths[i] = Encoding.UTF8.GetBytes(stored);
            if (paths[i].Length > DirectoryArchive.MaxPathBytes)
                throw new DirectoryArchiveException("cannot pack \"" + stored + "\": its path has " + paths[i].Length +
                    " UTF-8 bytes, at most " + DirectoryArchive.MaxPathBytes + " fit");
        }

        var temp = Path.Combine(Path.GetDirectoryName(output)!, ".pack-" + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 20))
                WriteArchive(stream, files, paths);
            File.Move(temp, output, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
        _isDone = true;
    }

    /// <summary>A file reached through a link out of the source folder is not packed: what it shows is
    /// not the folder's to ship.</summary>
    static bool SkippedAsLink(string folder, string file)
    {
        if (!SymbolicLinks.LeavesFolder(folder, file)) return false;
        Log.Warning("Zip: skipped \"" + file + "\": a symbolic link leads out of " + folder);
        return true;
    }

    void WriteArchive(FileStream stream, List<string> files, byte[][] paths)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, files.Count);
        stream.Write(number);
        var data = Array.Empty<byte>();
        for (var i = 0; i < files.Count; i++)
        {
            using var input = File.OpenHandle(files[i]);
            var length = RandomAccess.GetLength(input);
            if (length > int.MaxValue)
                throw new DirectoryArchiveException("cannot pack \"" + files[i] + "\": " + length + " bytes, an entry holds under 2 GiB");
            if (data.Length < length) data = new byte[Math.Max(length, Math.Min(2L * data.Length, int.MaxValue))];
            var read = 0;
            while (read < length)
            {
                var n = RandomAccess.Read(input, data.AsSpan(read, (int)length - read), read);
                if (n == 0) throw new IOException("\"" + files[i] + "\" became shorter while it was packed");
                read += n;
            }

            stream.WriteByte((byte)paths[i].Length);
            stream.Write(paths[i]);
            BinaryPrimitives.WriteInt32LittleEndian(number, read);
            stream.Write(number);
            stream.Write(data, 0, read);
            progress?.SetProgress(i, files.Count);
        }
        stream.Flush();
    }
}
