using System.Globalization;

namespace Pavrin;

/// <summary>
/// The text form of a message from the native side: the type as a signed decimal 32-bit integer, optionally
/// followed by "$" and the payload. Pieces after a second "$" are dropped, so a payload never holds "$".
/// Without "$" there is no payload (null); a message ending in "$" has an empty one.
/// </summary>
public static class NativeMessage
{
    /// <summary>The separator between the type and the payload.</summary>
    public const char Separator = '$';

    /// <summary>Reads a message; false (type 0, payload null) when the type piece is not a 32-bit decimal
    /// integer.</summary>
    public static bool TryParse(string? message, out int type, out string? payload)
    {
        var pieces = (message ?? "").Split(Separator);
        payload = pieces.Length > 1 ? pieces[1] : null;
        if (int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out type)) return true;
        payload = null;
        return false;
    }

    /// <summary>The text of a message: the type, then "$" and the payload when there is one.</summary>
    /// <exception cref="ArgumentException">The payload holds "$", which the reader would cut off.</exception>
    public static string Format(int type, string? payload)
    {
        var head = type.ToString(CultureInfo.InvariantCulture);
        if (payload is null) return head;
        if (payload.Contains(Separator)) throw new ArgumentException("a native message payload cannot contain \"$\"", nameof(payload));
        return head + Separator + payload;
    }
}
