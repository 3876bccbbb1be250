using System.Diagnostics;

namespace Engine;

// The default font: a system font with Chinese characters, found through fontconfig.
public sealed partial class Font
{
    // fontconfig's "sans:lang=zh-cn" alone may answer with a Latin face (the "sans" alias outranks the
    // language), so the match also asks for the character 中 and the answer is checked against the faces that have it.
    const string MatchPattern = "sans:lang=zh-cn:charset=4e2d";
    const string CoveragePattern = ":charset=4e2d";
    const string LatinPattern = "sans";

    static Font? _default { get => EngineContext.current.fonts.defaultFont; set => EngineContext.current.fonts.defaultFont = value; }

    /// <summary>The default font of one engine context.</summary>
    internal sealed class Shared
    {
        public Font? defaultFont;
        /// <summary>The system faces being found and read in the background (<see cref="PrepareDefault"/>).</summary>
        public Task<SystemFaces>? preparing;
        /// <summary>The fontconfig library asked; when it does not load, its programs are run instead.</summary>
        public string fontconfigLibrary = FontConfigLibrary.DefaultName;
    }

    /// <summary>The default font's faces as read from disk: everything but the engine objects.</summary>
    internal sealed record SystemFaces(string path, ReadOnlyMemory<byte> data, FontFaceMetrics metrics, string? latinPath, ReadOnlyMemory<byte>? latinData, FontFaceMetrics? latinMetrics);

    /// <summary>The default font: the one given to <see cref="SetDefault"/>, else the system's sans-serif font
    /// with Chinese characters (Debian's fonts-droid-fallback, for one), with the system's sans face as its
    /// <see cref="fallback"/> for the characters it lacks; loaded on first use and kept.</summary>
    /// <exception cref="FontNotFoundException">No such font is installed, or fontconfig is missing.</exception>
    public static Font GetDefault()
    {
        if (IsAlive(_default)) return _default!;
        var state = EngineContext.current.fonts;
        var preparing = state.preparing;
        state.preparing = null;
        var faces = preparing != null ? preparing.GetAwaiter().GetResult() : ReadSystemFaces(state.fontconfigLibrary);
        var font = new Font(faces.data, faces.metrics, Path.GetFileNameWithoutExtension(faces.path), DefaultPageSize, DefaultMaxPages);
        // CJK faces such as Droid Sans Fallback carry no Latin letters: those come from the system's sans face.
        if (faces.latinData is { } latinData && faces.latinMetrics is { } latin)
            font.fallback = font._ownedFallback =
                new Font(latinData, latin, Path.GetFileNameWithoutExtension(faces.latinPath!), DefaultPageSize, DefaultMaxPages);
        return _default = font;
    }

    /// <summary>Starts finding and reading the system faces of <see cref="GetDefault"/> on a worker thread, so
    /// that the first text drawn does not wait for them; the first <see cref="GetDefault"/> then joins that work
    /// (and throws what it threw). Nothing happens when a default font is set or already being prepared.</summary>
    public static void PrepareDefault()
    {
        var state = EngineContext.current.fonts;
        if (IsAlive(state.defaultFont) || state.preparing != null) return;
        var library = state.fontconfigLibrary;
        state.preparing = Task.Run(() => ReadSystemFaces(library));
    }

    /// <summary>Makes <paramref name="font"/> the default (null: back to the system font on next use).</summary>
    public static void SetDefault(Font? font)
    {
        var state = EngineContext.current.fonts;
        state.defaultFont = font;
        state.preparing = null;
    }

    /// <summary>The file of the system font <see cref="GetDefault"/> would load, or null when there is none.</summary>
    public static string? FindSystemFontPath() => new SystemFontLookup(EngineContext.current.fonts.fontconfigLibrary).ChineseFace();

    // Any thread: files and fontconfig only.
    static SystemFaces ReadSystemFaces(string library)
    {
        var lookup = new SystemFontLookup(library);
        var latinAnswer = lookup.StartLatinFace();
        var path = lookup.ChineseFace() ?? throw new FontNotFoundException(
            "no font with Chinese characters was found through fontconfig (fc-match '" + MatchPattern +
            "'): install one (Debian: fonts-droid-fallback) or give the app a font file");
        // Mapped, not read: only the parts that are drawn from are read and held.
        var data = MappedFontFile.Map(path);
        var metrics = FontFaceMetrics.Read(data.Span)
            ?? throw new FontNotFoundException("\"" + Path.GetFileNameWithoutExtension(path) + "\" is not a TrueType or OpenType font (font collections are not read)");
        var latin = latinAnswer.Result?.Trim();
        if (string.IsNullOrEmpty(latin) || latin == path || !IsReadableFace(latin)) return new SystemFaces(path, data, metrics, null, null, null);
        var latinData = MappedFontFile.Map(latin);
        return FontFaceMetrics.Read(latinData.Span) is { } latinMetrics
            ? new SystemFaces(path, data, metrics, latin, latinData, latinMetrics)
            : new SystemFaces(path, data, metrics, null, null, null);
    }

    // fontconfig's answers: from its library in this process, or, where the library does not load, from its
    // programs (three process starts, run side by side).
    readonly struct SystemFontLookup(string library)
    {
        readonly FontConfigLibrary? _library = FontConfigLibrary.Open(library);

        public Task<string?> StartLatinFace()
        {
            if (_library != null) return Task.FromResult(_library.MatchFile(LatinPattern));
            return Task.Run(static () => Run("fc-match", "-f", "%{file}", LatinPattern));
        }

        public string? ChineseFace()
        {
            string? matched;
            List<string>? covering;
            if (_library != null)
            {
                matched = _library.MatchFile(MatchPattern);
                covering = _library.ListFiles(CoveragePattern);
            }
            else
            {
                var matchAnswer = Task.Run(static () => Run("fc-match", "-f", "%{file}", MatchPattern));
                covering = Run("fc-list", CoveragePattern, "file")?
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(static line => line.TrimEnd(':'))
                    .ToList();
                matched = matchAnswer.Result?.Trim();
            }
            var readable = covering?.Where(IsReadableFace).ToList();
            if (readable == null || readable.Count == 0) return null;
            return matched != null && readable.Contains(matched) ? matched : readable.OrderBy(static p => p, StringComparer.Ordinal).First();
        }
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
