using System.Globalization;

namespace Engine;

/// <summary>The single byte range of a "Range" header: "bytes=N-" or "bytes=N-M".</summary>
internal static class ByteRange
{
    /// <summary>False for anything else (suffix ranges, several ranges, other units), which a server
    /// answers with the whole resource. <paramref name="last"/> is -1 for an open end.</summary>
    public static bool TryParse(string header, out long first, out long last)
    {
        first = 0;
        last = -1;
        var s = header.Trim();
        if (!s.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return false;
        s = s[6..].Trim();
        var dash = s.IndexOf('-');
        if (dash <= 0 || s.Contains(',')) return false;
        if (!long.TryParse(s[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out first)) return false;
        var end = s[(dash + 1)..];
        if (end.Length == 0) return true;
        return long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out last) && last >= first;
    }
}
