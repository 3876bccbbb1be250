using System.Diagnostics;

namespace Engine;

// The default font: a system font with Chinese characters, found through fontconfig.
public sealed partial class Font
{
    // fontconfig's "sans:lang=zh-cn" alone may answer with a Latin face (the "sans" alias outranks the
    // language), so the match also asks for the character 中 and the answer is checked against the faces that have it.
    const string MatchPattern = "sans:lang=zh-cn:charset=4e2d";
    const string CoveragePattern = ":charset=4e2d";

    static Font? _default { get => EngineContext.current.fonts.defaultFont; set => EngineContext.current.fonts.defaultFont = value; }

    /// <summary>The default font of one engine context.</summary>
    internal sealed class Shared
    {
        public Font? defaultFont;
    }

    /// <summary>The default font: the one given to <see cref="SetDefault"/>, else the system's sans-serif font
    /// with Chinese characters (Debian's fonts-droid-fallback, for one), with the system's sans face as its
    /// <see cref="fallback"/> for the characters it lacks; loaded on first use and kept.</summary>
    /// <exception cref="FontNotFoundException">No such font is installed, or fontconfig is missing.</exception>
    public static Font GetDefault()
    {
        if (IsAlive(_default)) return _default!;
        // The three fontconfig questions run side by side: each is a process start.
        var latinAnswer = Task.Run(static () => Run("fc-match", "-f", "%{file}", "sans"));
        var path = FindSystemFontPath() ?? throw new FontNotFoundException(
            "no font with Chinese characters was found through fontconfig (fc-match '" + MatchPattern +
            "'): install one (Debian: fonts-droid-fallback) or give the app a font file");
        _default = FromFile(path);
        // CJK faces such as Droid Sans Fallback carry no Latin letters: those come from the system's sans face.
        var latin = latinAnswer.Result?.Trim();
        if (!string.IsNullOrEmpty(latin) && latin != path && IsReadableFace(latin))
            _default.fallback = _default._ownedFallback = FromFile(latin);
        return _default;
    }

    /// <summary>Makes <paramref name="font"/> the default (null: back to the system font on next use).</summary>
    public static void SetDefault(Font? font) => _default = font;

    /// <summary>The file of the system font <see cref="GetDefault"/> would load, or null when there is none.</summary>
    public static string? FindSystemFontPath()
    {
        var matchAnswer = Task.Run(static () => Run("fc-match", "-f", "%{file}", MatchPattern));
        var covering = Run("fc-list", CoveragePattern, "file")?
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static line => line.TrimEnd(':'))
            .Where(IsReadableFace)
            .ToList();
        if (covering == null || covering.Count == 0) return null;
        var matched = matchAnswer.Result?.Trim();
        return matched != null && covering.Contains(matched) ? matched : covering.OrderBy(static p => p, StringComparer.Ordinal).First();
    }

    // raylib reads single faces only: TrueType ("\0\x01\0\0", "true") or CFF ("OTTO") outlines, no collections.
    static bool IsReadableFace(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> tag = stackalloc byte[4];
            if (file.Read(tag) != 4) return false;
            return tag.SequenceEqual("\0\u0001\0\0"u8) || tag.SequenceEqual("true"u8) || tag.SequenceEqual("OTTO"u8);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync(); // drained so a chatty fontconfig cannot block
            if (!process.WaitForExit(10_000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig is not installed
        }
    }
}
