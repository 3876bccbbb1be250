using System.Buffers;
using System.IO.MemoryMappedFiles;

namespace Engine;

/// <summary>
/// A font file mapped read-only into memory instead of read into an array: the rasteriser touches the
/// tables and the glyphs it needs, and only those pages are read and held (a CJK face of several MiB
/// draws a screen of text from a few hundred KiB of it). The mapping lives while this object is
/// reachable, through the <see cref="Memory{T}"/> made of it, and is unmapped when the view's handle
/// is finalised after that; a font keeps the memory for its whole life. Any thread.
/// </summary>
internal sealed unsafe class MappedFontFile : MemoryManager<byte>
{
    readonly MemoryMappedFile _file;
    readonly MemoryMappedViewAccessor _view;
    readonly byte* _start;
    readonly int _length;

    MappedFontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        _length = length;
        _start = (byte*)view.SafeMemoryMappedViewHandle.DangerousGetHandle() + view.PointerOffset;
    }

    /// <summary>The file's bytes, mapped; an empty file gives no bytes.</summary>
    /// <exception cref="IOException">The file cannot be read, or is 2 GiB or more.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static ReadOnlyMemory<byte> Map(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = stream.Length;
        if (length == 0) return ReadOnlyMemory<byte>.Empty;
        if (length > int.MaxValue) throw new IOException(path + " is too large to be a font (" + length + " bytes)");
        var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
        try
        {
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new MappedFontFile(file, view, (int)length).Memory;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public override Span<byte> GetSpan() => new(_start, _length);

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)elementIndex, (uint)_length, nameof(elementIndex));
        return new MemoryHandle(_start + elementIndex, default, this);
    }

    public override void Unpin() { }

    // Never called while the memory is reachable: the view and the file are finalised with it.
    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        _view.Dispose();
        _file.Dispose();
    }
}
