namespace ResUpdate;

/// <summary>Byte counts and speeds as the download panel and the update dialogs show them. (Interface only.)</summary>
public static class DownloadSizeUtil
{
    public static float OneKb = 1024;
    public static float OneMb = 1048576;

    public static string GetSizeFormatString(float totalSize) => throw new NotImplementedException();

    public static string GetSpeedFormatString(float speed) => throw new NotImplementedException();
}
