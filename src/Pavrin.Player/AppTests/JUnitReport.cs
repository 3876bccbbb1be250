using System.Globalization;
using System.Text;
using System.Xml;

namespace Pavrin.Player.AppTests;

/// <summary>
/// The outcomes as a JUnit XML file, as CI servers read it: one test suite per test file, a test case per
/// test (class name: the file's path without ".lua", dots for slashes) with its time, a failure with the
/// message and the traceback and log tail, a skip with its reason, and the whole log of its run as its
/// system output. Characters XML cannot hold (terminal control codes) are dropped.
/// </summary>
internal static class JUnitReport
{
    public static void Write(string path, IReadOnlyList<TestOutcome> outcomes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using var w = XmlWriter.Create(path, settings);
        w.WriteStartDocument();
        w.WriteStartElement("testsuites");
        w.WriteAttributeString("name", "pavrin test");
        Counts(w, outcomes);
        foreach (var suite in outcomes.GroupBy(o => o.test.file))
        {
            w.WriteStartElement("testsuite");
            w.WriteAttributeString("name", suite.Key);
            Counts(w, suite.ToList());
            foreach (var o in suite)
            {
                w.WriteStartElement("testcase");
                w.WriteAttributeString("classname", ClassName(o.test.file));
                w.WriteAttributeString("name", Clean(o.test.name));
                w.WriteAttributeString("time", Seconds(o.time));
                if (o.result.status == CaseResult.Fail)
                {
                    w.WriteStartElement("failure");
                    w.WriteAttributeString("message", Clean(FirstLine(o.result.message ?? "failed")));
                    w.WriteString(Clean(string.Join("\n", AppTestRunner.FailureText(o))));
                    w.WriteEndElement();
                }
                else if (o.result.status == CaseResult.Skip)
                {
                    w.WriteStartElement("skipped");
                    w.WriteAttributeString("message", Clean(o.result.message ?? "skipped"));
                    w.WriteEndElement();
                }
                if (o.log.Count > 0) w.WriteElementString("system-out", Clean(string.Join("\n", o.log)));
                w.WriteEndElement();
            }
            w.WriteEndElement();
        }
        w.WriteEndElement();
        w.WriteEndDocument();
    }

    static void Counts(XmlWriter w, IReadOnlyCollection<TestOutcome> outcomes)
    {
        w.WriteAttributeString("tests", outcomes.Count.ToString(CultureInfo.InvariantCulture));
        w.WriteAttributeString("failures", outcomes.Count(o => o.result.status == CaseResult.Fail).ToString(CultureInfo.InvariantCulture));
        w.WriteAttributeString("errors", "0");
        w.WriteAttributeString("skipped", outcomes.Count(o => o.result.status == CaseResult.Skip).ToString(CultureInfo.InvariantCulture));
        w.WriteAttributeString("time", Seconds(TimeSpan.FromTicks(outcomes.Sum(o => o.time.Ticks))));
    }

    static string ClassName(string file) => Clean((file.EndsWith(".lua", StringComparison.Ordinal) ? file[..^4] : file).Replace('/', '.'));

    static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);

    static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }

    /// <summary>The text without the characters XML 1.0 cannot hold.</summary>
    internal static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (c is '\t' or '\n' or '\r' || (c >= 0x20 && c <= 0xD7FF) || (c >= 0xE000 && c <= 0xFFFD)) sb.Append(c);
        }
        return sb.ToString();
    }
}
