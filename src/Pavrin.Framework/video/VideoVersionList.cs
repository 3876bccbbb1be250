using System.Text;

namespace Framework;

/// <summary>
/// The version list of the stored videos ("Video/video_version.txt"): UTF-8 text, one line per video,
/// name + ":" + version. A line is split at every ":"; the first piece is the name, the second the version,
/// further pieces are dropped. Entries keep their order: a new name goes to the end, a changed version stays
/// on its line. The list is written whole, replacing the old file in one rename. Main thread.
/// </summary>
internal sealed class VideoVersionList
{
    readonly List<KeyValuePair<string, string>> _listEntry = new();

    /// <summary>The entries in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> entries => _listEntry;

    /// <summary>The version recorded for <paramref name="name"/>, or null.</summary>
    public string? Get(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? null : _listEntry[i].Value;
    }

    /// <summary>Reads the list at <paramref name="path"/>; an empty list when there is no file.</summary>
    /// <exception cref="InvalidDataException">A line has no ":" or a name occurs twice; the message names the line.</exception>
    public static VideoVersionList Read(string path)
    {
        var list = new VideoVersionList();
        if (!File.Exists(path)) return list;
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        for (var i = 0; i < lines.Length; i++)
        {
            var pieces = lines[i].Split(':');
            if (pieces.Length < 2) throw new InvalidDataException(path + " line " + (i + 1) + " has no \":\": \"" + lines[i] + "\"");
            if (list.IndexOf(pieces[0]) >= 0) throw new InvalidDataException(path + " line " + (i + 1) + " names \"" + pieces[0] + "\" a second time");
            list._listEntry.Add(new(pieces[0], pieces[1]));
        }
        return list;
    }

    /// <summary>Records <paramref name="version"/> for <paramref name="name"/>: on its own line when the name is
    /// listed, else on a new last line.</summary>
    public void Set(string name, string version)
    {
        var i = IndexOf(name);
        if (i >= 0) _listEntry[i] = new(name, version);
        else _listEntry.Add(new(name, version));
    }

    /// <summary>Drops the line of <paramref name="name"/>, if there is one.</summary>
    public void Remove(string name)
    {
        var i = IndexOf(name);
        if (i >= 0) _listEntry.RemoveAt(i);
    }

    /// <summary>Writes the whole list to <paramref name="path"/> (its folder is made when missing), each line
    /// ended by the platform's line ending. Readers see the old file or the new one, never a part.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public void Write(string path)
    {
        var text = new StringBuilder();
        foreach (var (name, version) in _listEntry) text.Append(name).Append(':').Append(version).Append(Environment.NewLine);
        if (!FileUtil.SaveFile(path, text.ToString())) throw new IOException("could not write " + path);
    }

    /// <summary>Reads the list at <paramref name="path"/>, applies <paramref name="change"/> and writes it back.</summary>
    public static void Update(string path, Action<VideoVersionList> change)
    {
        var list = Read(path);
        change(list);
        list.Write(path);
    }

    int IndexOf(string name)
    {
        for (var i = 0; i < _listEntry.Count; i++)
            if (_listEntry[i].Key == name) return i;
        return -1;
    }
}
