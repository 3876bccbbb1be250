using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Pavrin.Tools.Serve;

/// <summary>
/// The error reports the apps post, stored as one JSON line each: <c>{"time": "…Z", "form": {"id": "…", …}}</c>,
/// the form's fields with their values as received (a field given twice holds an array). A report over
/// <see cref="ServeOptions.maxReportBytes"/> is refused, and so is any report once the minute's reports have
/// reached <see cref="ServeOptions.maxReportBytesPerMinute"/>: a flooding app cannot fill the disk faster
/// than that. Any thread; appends take turns.
/// </summary>
internal sealed class ReportLog(ServeOptions options)
{
    public enum Outcome { Stored, TooLarge, OverMinute }

    static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object _gate = new();
    DateTime _minute;
    long _bytesThisMinute;

    public string file => ServerFiles.ReportFile(options.root);

    /// <param name="form">The report's fields, as the form gave them.</param>
    /// <param name="bodyBytes">The size of the report's body as received.</param>
    public Outcome Store(IEnumerable<KeyValuePair<string, string[]>> form, long bodyBytes)
    {
        if (bodyBytes > options.maxReportBytes) return Outcome.TooLarge;
        var now = options.clock();
        var fields = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, values) in form) fields[name] = values.Length == 1 ? values[0] : values;
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["time"] = now.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture),
            ["form"] = fields,
        }, Relaxed) + "\n";
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            var minute = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
            if (minute != _minute)
            {
                _minute = minute;
                _bytesThisMinute = 0;
            }
            if (_bytesThisMinute + bytes.Length > options.maxReportBytesPerMinute) return Outcome.OverMinute;
            _bytesThisMinute += bytes.Length;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        return Outcome.Stored;
    }

    /// <summary>The last <paramref name="count"/> stored lines, oldest first; only the file's last 4 MiB are read.</summary>
    public List<string> Last(int count)
    {
        if (!File.Exists(file)) return [];
        lock (_gate)
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var start = Math.Max(0, stream.Length - (4 << 20));
            stream.Position = start;
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
            if (start > 0 && lines.Count > 0) lines.RemoveAt(0);
            return lines.TakeLast(count).ToList();
        }
    }
}
