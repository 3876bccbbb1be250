using System.Text;
using Core;
using Engine;

namespace Pavrin.Tools.Build;

/// <summary>
/// Checks the files the package folder takes unchanged: "version.txt" (<see cref="VersionFile"/>),
/// and "config.txt" and "channel.txt" with the app's own readers (<see cref="Config.Decode"/>,
/// <see cref="Config.DecodeChannel"/>), so the build accepts exactly what the app will accept. The
/// readers log what they refuse; that line becomes the build's message. They also set <see cref="Config"/>'s
/// fields, which a tool process does not otherwise use. An optional "privacy.txt" (the terms the desktop's
/// privacy page shows) goes along when it is UTF-8 text.
/// </summary>
internal static class PackageFiles
{
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The optional file of privacy terms that the desktop's privacy page shows (UTF-8 text).</summary>
    public const string PrivacyTerms = "privacy.txt";

    /// <summary>The files' bytes by name, after checking them; the privacy terms last, when the tree has them.</summary>
    /// <exception cref="BuildException">A file is not valid UTF-8, not JSON, or lacks a required key; the
    /// privacy terms are not UTF-8 text or a symbolic link.</exception>
    public static IReadOnlyList<(string file, byte[] bytes)> Read(SourceTree tree)
    {
        var files = SourceTree.PackageFiles.Select(f => (file: f, bytes: File.ReadAllBytes(tree.root + "/" + f))).ToList();
        var bytes = files.ToDictionary(f => f.file, f => f.bytes);
        VersionFile.Check(bytes[VersionFile.Name]);
        Apply("config.txt", bytes, Config.Decode);
        Apply("channel.txt", bytes, Config.DecodeChannel);
        var terms = new FileInfo(tree.root + "/" + PrivacyTerms);
        if (terms.Exists)
        {
            if (terms.LinkTarget != null) throw new BuildException(PrivacyTerms + " is a symbolic link; the build reads nothing from outside the tree");
            var text = File.ReadAllBytes(terms.FullName);
            try { StrictUtf8.GetString(text); }
            catch (DecoderFallbackException e) { throw new BuildException(PrivacyTerms + ": not valid UTF-8 text (byte " + e.Index + ")"); }
            files.Add((PrivacyTerms, text));
        }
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
