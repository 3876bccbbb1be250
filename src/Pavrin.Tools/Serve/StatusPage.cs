/*
 * Builds the whole page as one string, reading the version file and the report log afresh on each
 * call, so a reload shows the current state. Render writes the versions table, then the reports
 * table, and replaces either with a short sentence when it has nothing to list. Text taken from
 * those files passes through E before it reaches the markup.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Version = Framework.Version;

namespace Pavrin.Tools.Serve;

/// <summary>The page at "/": the published versions (the served version file) and the last 100 reports, as
/// plain HTML. Everything shown is encoded, and the page allows no script.</summary>
internal static class StatusPage
{
    public static string Render(string root, ReportLog reports)
    {
        var html = new StringBuilder();
        html.Append("<!doctype html>\n<html><head><meta charset=\"utf-8\"><title>pavrin serve</title></head><body>\n");
        html.Append("<h1>Published versions</h1>\n");
        var versionFile = Path.Combine(root, Publish.UpdatePublisher.VersionFileName);
        // A missing file and one that does not decode both give null, so both lead to the same
        // sentence below.
        var record = File.Exists(versionFile) ? Version.TryDecode(File.ReadAllText(versionFile), out _) : null;
        if (record == null) html.Append("<p>No version.txt is published here.</p>\n");
        else
        {
            html.Append("<p>App version ").Append(E(record.version)).Append(", archives at ").Append(E(record.resUrl)).Append("</p>\n");
            html.Append("<table border=\"1\"><tr><th>resource version</th><th>archive</th><th>bytes</th><th>md5</th><th>forced</th></tr>\n");
            foreach (var e in record.listResVersion)
                html.Append("<tr><td>").Append(E(e.version)).Append("</td><td>").Append(E(e.url)).Append("</td><td>").Append(e.size)
                    .Append("</td><td>").Append(E(e.md5)).Append("</td><td>").Append(e.forceUpdate ? "yes" : "no").Append("</td></tr>\n");
            html.Append("</table>\n");
        }
        html.Append("<h1>Last reports</h1>\n");
        var lines = reports.Last(100);
        if (lines.Count == 0) html.Append("<p>No reports.</p>\n");
        else
        {
            html.Append("<table border=\"1\"><tr><th>time</th><th>fields</th></tr>\n");
            // Last returns the oldest line first; reversing puts the newest report at the top.
            foreach (var line in Enumerable.Reverse(lines))
            {
                // These defaults are what a line that cannot be read shows: an empty time and the
                // raw line. If only "form" is missing, the time already read is kept.
                string time = "", fields = line;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    time = doc.RootElement.GetProperty("time").GetString() ?? "";
                    // A form of {"id": "7", "tag": ["a", "b"]} becomes the lines id: 7 and tag:
                    // ["a", "b"], since a value that is not a string keeps its JSON text. The pre
                    // element preserves the line breaks.
                    fields = string.Join("\n", doc.RootElement.GetProperty("form").EnumerateObject().Select(p =>
                        p.Name + ": " + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())));
                }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { }
                html.Append("<tr><td>").Append(E(time)).Append("</td><td><pre>").Append(E(fields)).Append("</pre></td></tr>\n");
            }
            html.Append("</table>\n");
        }
        html.Append("</body></html>\n");
        return html.ToString();
    }

    static string E(string text) => WebUtility.HtmlEncode(text);
}
