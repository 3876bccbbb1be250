using System.Globalization;

namespace ResUpdate;

/// <summary>
/// Byte counts and speeds as the download panel and the update dialogs show them: bytes below
/// <see cref="OneKb"/> as they are, then kilobytes, then megabytes. Sizes keep one decimal (halves away from
/// zero), speeds none (halves to the even neighbour); neither prints trailing zeros. Any thread.
/// </summary>
public static class DownloadSizeUtil
{
    public static float OneKb = 1024;
    public static float OneMb = 1048576;

    /// <summary>"1023B", "1.5KB", "1024KB", "1MB", "2.3MB" for a size in bytes.</summary>
    public static string GetSizeFormatString(float totalSize)
    {
        if (totalSize < OneKb) return Bytes(totalSize) + "B";
        if (totalSize < OneMb) return Rounded(totalSize / OneKb, 1, MidpointRounding.AwayFromZero) + "KB";
        return Rounded(totalSize / OneMb, 1, MidpointRounding.AwayFromZero) + "MB";
    }

    /// <summary>"500.25B/S", "2KB/S", "3MB/S" for a speed in bytes per second.</summary>
    public static string GetSpeedFormatString(float speed)
    {
        if (speed < OneKb) return Bytes(speed) + "B/S";
        if (speed < OneMb) return Rounded(speed / OneKb, 0, MidpointRounding.ToEven) + "KB/S";
        return Rounded(speed / OneMb, 0, MidpointRounding.ToEven) + "MB/S";
    }

    static string Bytes(float x) => x.ToString("G7", CultureInfo.InvariantCulture);

    // The quotient is taken in single precision (as a float it is already what the label means: 1.55 KB is
    // 1.5499999…), then rounded in double, which holds it exactly, so no second rounding creeps in.
    static string Rounded(float quotient, int decimals, MidpointRounding mode) =>
        Math.Round((double)quotient, decimals, mode).ToString(CultureInfo.InvariantCulture);
}
