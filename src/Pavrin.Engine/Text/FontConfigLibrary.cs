using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The two questions the default font asks fontconfig, asked of its library in this process: the file of
/// the best match for a pattern (what `fc-match -f %{file}` prints) and the files of every face matching a
/// pattern (what `fc-list PATTERN file` prints). Loaded once per library name; fontconfig's own state (its
/// configuration and caches) is the process's, like the device. Any thread: fontconfig locks its current
/// configuration itself.
/// </summary>
internal sealed unsafe class FontConfigLibrary
{
    /// <summary>The library's soname on Linux.</summary>
    public const string DefaultName = "libfontconfig.so.1";

    const int MatchPattern = 0; // FcMatchPattern
    const int ResultMatch = 0;  // FcResultMatch

    static readonly ConcurrentDictionary<string, Lazy<FontConfigLibrary?>> Loaded = new(StringComparer.Ordinal);

    readonly delegate* unmanaged<int> _init;
    readonly delegate* unmanaged<byte*, nint> _nameParse;
    readonly delegate* unmanaged<nint, nint, int, int> _configSubstitute;
    readonly delegate* unmanaged<nint, void> _defaultSubstitute;
    readonly delegate* unmanaged<nint, nint, int*, nint> _fontMatch;
    readonly delegate* unmanaged<nint, byte*, int, byte**, int> _patternGetString;
    readonly delegate* unmanaged<nint, void> _patternDestroy;
    readonly delegate* unmanaged<nint> _objectSetCreate;
    readonly delegate* unmanaged<nint, byte*, int> _objectSetAdd;
    readonly delegate* unmanaged<nint, void> _objectSetDestroy;
    readonly delegate* unmanaged<nint, nint, nint, FontSet*> _fontList;
    readonly delegate* unmanaged<FontSet*, void> _fontSetDestroy;

    [StructLayout(LayoutKind.Sequential)]
    struct FontSet
    {
        public int count;
        public int capacity;
        public nint* fonts;
    }

    FontConfigLibrary(nint handle)
    {
        _init = (delegate* unmanaged<int>)NativeLibrary.GetExport(handle, "FcInit");
        _nameParse = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(handle, "FcNameParse");
        _configSubstitute = (delegate* unmanaged<nint, nint, int, int>)NativeLibrary.GetExport(handle, "FcConfigSubstitute");
        _defaultSubstitute = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(handle, "FcDefaultSubstitute");
        _fontMatch = (delegate* unmanaged<nint, nint, int*, nint>)NativeLibrary.GetExport(handle, "FcFontMatch");
        _patternGetString = (delegate* unmanaged<nint, byte*, int, byte**, int>)NativeLibrary.GetExport(handle, "FcPatternGetString");
        _patternDestroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(handle, "FcPatternDestroy");
        _objectSetCreate = (delegate* unmanaged<nint>)NativeLibrary.GetExport(handle, "FcObjectSetCreate");
        _objectSetAdd = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(handle, "FcObjectSetAdd");
        _objectSetDestroy = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(handle, "FcObjectSetDestroy");
        _fontList = (delegate* unmanaged<nint, nint, nint, FontSet*>)NativeLibrary.GetExport(handle, "FcFontList");
        _fontSetDestroy = (delegate* unmanaged<FontSet*, void>)NativeLibrary.GetExport(handle, "FcFontSetDestroy");
    }

    /// <summary>The library of that name, initialised; null when it cannot be loaded, lacks one of the
    /// functions or does not initialise.</summary>
    public static FontConfigLibrary? Open(string name) =>
        Loaded.GetOrAdd(name, static n => new Lazy<FontConfigLibrary?>(() => Load(n))).Value;

    static FontConfigLibrary? Load(string name)
    {
        if (!NativeLibrary.TryLoad(name, out var handle)) return null;
        try
        {
            var library = new FontConfigLibrary(handle);
            return library._init() != 0 ? library : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The file of the face fontconfig picks for <paramref name="pattern"/>, after the configuration's
    /// and the default substitutions; null when nothing matches.</summary>
    public string? MatchFile(string pattern)
    {
        var query = Parse(pattern);
        if (query == 0) return null;
        try
        {
            _configSubstitute(0, query, MatchPattern);
            _defaultSubstitute(query);
            int result;
            var match = _fontMatch(0, query, &result);
            if (match == 0) return null;
            try { return FileOf(match); }
            finally { _patternDestroy(match); }
        }
        finally
        {
            _patternDestroy(query);
        }
    }

    /// <summary>The files of every installed face matching <paramref name="pattern"/>, in fontconfig's order;
    /// null when the pattern does not parse or the list cannot be made.</summary>
    public List<string>? ListFiles(string pattern)
    {
        var query = Parse(pattern);
        if (query == 0) return null;
        var objects = _objectSetCreate();
        try
        {
            if (objects == 0) return null;
            fixed (byte* file = "file\0"u8) _objectSetAdd(objects, file);
            var set = _fontList(0, query, objects);
            if (set == null) return null;
            try
            {
                var files = new List<string>(set->count);
                for (var i = 0; i < set->count; i++)
                    if (FileOf(set->fonts[i]) is { } path) files.Add(path);
                return files;
            }
            finally
            {
                _fontSetDestroy(set);
            }
        }
        finally
        {
            if (objects != 0) _objectSetDestroy(objects);
            _patternDestroy(query);
        }
    }

    nint Parse(string pattern)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(pattern + "\0");
        fixed (byte* text = bytes) return _nameParse(text);
    }

    string? FileOf(nint pattern)
    {
        byte* value;
        fixed (byte* file = "file\0"u8)
            if (_patternGetString(pattern, file, 0, &value) != ResultMatch || value == null) return null;
        return Marshal.PtrToStringUTF8((nint)value);
    }
}
