using System.Text;
using Core;
using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// Checks the three files the package folder takes unchanged: "version.txt" (<see cref="VersionFile"/>),
/// and "config.txt" and "channel.txt" with the app's own readers (<see cref="Config.Decode"/>,
/// <see cref="Config.DecodeChannel"/>), so the build accepts exactly what the app will accept. The
/// readers log what they refuse; that line becomes the build's message. They also set <see cref="Config"/>'s
/// fields, which a tool process does not otherwise use.
/// </summary>
internal static class PackageFiles
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The files' bytes by name, after checking them.</summary>
    /// <exception cref="BuildException">A file is not valid UTF-8, not JSON, or lacks a required key.</exception>
    public static IReadOnlyList<(string file, byte[] bytes)> Read(SourceTree tree)
    {
        var files = SourceTree.PackageFiles.Select(f => (file: f, bytes: File.ReadAllBytes(tree.root + "/" + f))).ToList();
        var bytes = files.ToDictionary(f => f.file, f => f.bytes);
        VersionFile.Check(bytes[VersionFile.Name]);
        Apply("config.txt", bytes, Config.Decode);
        Apply("channel.txt", bytes, Config.DecodeChannel);
        return files;
    }

    static void Apply(string file, Dictionary<string, byte[]> files, Func<string?, bool> decode)
    {
        string text;
        // No byte-order mark is skipped here: the app's JSON reader would not skip one either.
        try { text = StrictUtf8.GetString(files[file]); }
        catch (DecoderFallbackException e) { throw new BuildException(file + ": not valid UTF-8 text (byte " + e.Index + ")"); }

        string? refusal = null;
        LogMessageHandler handler = (line, _, type) => { if (type >= LogType.Error) refusal ??= line; };
        var level = Log.ConsoleLevel;
        Log.ConsoleLevel = LogType.Exception;
        Log.messageReceived += handler;
        bool applied;
        try { applied = decode(text); }
        finally
        {
            Log.messageReceived -= handler;
            Log.ConsoleLevel = level;
        }
        if (applied) return;
        var prefix = file + " is not applied: ";
        var reason = refusal == null ? "refused by the app's reader" :
            refusal.StartsWith(prefix, StringComparison.Ordinal) ? refusal[prefix.Length..] : refusal;
        throw new BuildException(file + ": " + reason);
    }
}
