using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Facts of the machine the app runs on, read once per process. Any thread.</summary>
public static class SystemInfo
{
    static readonly Lazy<string> Model = new(ReadModel);

    /// <summary>The machine's product name from its firmware tables ("PC" when it has none).</summary>
    public static string deviceModel => Model.Value;

    /// <summary>The operating system's description, e.g. "Linux 6.1.0-18-amd64 #1 SMP …".</summary>
    public static string operatingSystem => RuntimeInformation.OSDescription;

    static string ReadModel()
    {
        try
        {
            var name = File.ReadAllText("/sys/devices/virtual/dmi/id/product_name").Trim();
            if (name.Length > 0) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "PC";
    }
}
