namespace Pavrin.Tools.Serve;

/// <summary>The server's own files in the served folder. They lie in ".pavrin", which is never served
/// (names beginning with "." are not), so reports stay private.</summary>
internal static class ServerFiles
{
    public const string Folder = ".pavrin";

    /// <summary>The configuration answers (docs/deploying.md).</summary>
    public static string ConfigFile(string root) => Path.Combine(root, Folder, "config.json");

    /// <summary>The stored error reports, one JSON object a line.</summary>
    public static string ReportFile(string root) => Path.Combine(root, Folder, "reports.jsonl");
}
