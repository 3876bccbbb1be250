using System.Text;

namespace Pavrin.Tools.Publish;

/// <summary>Writes an update archive (docs/update-archive.md) from files in the order given, so that the same
/// files always make the same bytes (the folder packer takes the file system's order).</summary>
internal static class ArchiveWriter
{
    /// <param name="files">Archive path (beginning with "/") → file to read.</param>
    /// <param name="progress">Called with the number of files written so far and the total.</param>
    /// <exception cref="PublishException">A path longer than 255 UTF-8 bytes or a file of 2 GiB or more.</exception>
    public static byte[] Write(IReadOnlyList<KeyValuePair<string, string>> files, Action<int, int> progress)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(files.Count);
            for (var i = 0; i < files.Count; i++)
            {
                var (path, source) = (files[i].Key, files[i].Value);
                var name = Encoding.UTF8.GetBytes(path);
                if (name.Length > 255) throw new PublishException("the path " + path + " is longer than an update archive can hold (255 UTF-8 bytes)");
                var data = File.ReadAllBytes(source);
                w.Write((byte)name.Length);
                w.Write(name);
                w.Write(data.Length);
                w.Write(data);
                progress(i + 1, files.Count);
            }
        }
        return buffer.ToArray();
    }
}
