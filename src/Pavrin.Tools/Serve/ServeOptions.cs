namespace Pavrin.Tools.Serve;

/// <summary>How `pavrin serve` runs.</summary>
/// <param name="root">The folder served (OUT of `pavrin publish`); its ".pavrin" folder holds the server's own files.</param>
/// <param name="host">The address to listen on: an IP address or "localhost".</param>
/// <param name="port">The port; 0 for a free one.</param>
/// <param name="maxBodyBytes">The largest request body taken at all.</param>
/// <param name="maxReportBytes">The largest error report stored.</param>
/// <param name="maxReportBytesPerMinute">The report bytes stored in one minute of the clock, all apps together.</param>
internal sealed record ServeOptions(string root, string host = "127.0.0.1", int port = ServeOptions.DefaultPort,
    long maxBodyBytes = 1 << 20, int maxReportBytes = 64 << 10, long maxReportBytesPerMinute = 1 << 20)
{
    public const int DefaultPort = 8765;

    /// <summary>The time stored with each report and that the per-minute cap counts by; the real UTC clock unless a test sets one.</summary>
    public Func<DateTime> clock { get; init; } = () => DateTime.UtcNow;

    /// <summary>A line per request (method, path, status); null for none.</summary>
    public TextWriter? requestLog { get; init; }
}
