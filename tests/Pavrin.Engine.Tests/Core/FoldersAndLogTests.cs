/*
 * Checks folder setup and logging through what they leave behind: exception messages, the message
 * event, a log file and redirected console writers. The handlers, the console writers and the log
 * file belong to the static Log, so each test that changes them puts them back before it ends. The
 * list `logged` is not declared here but comes from the fixture base class, and it holds text and
 * level pairs in the order they were logged.
 */
using Engine;

namespace Pavrin.Engine.Tests.Core;

public sealed class FoldersAndLogTests : EngineFixture
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_by_name()
    {
        // GetTempFileName creates the file, so a folder below that path cannot be made on any
        // system: a file stands where its parent folder would have to be.
        var file = Path.GetTempFileName();
        try
        {
            var bad = Path.Combine(file, "data");
            var e = Assert.Throws<IOException>(() => AppFolders.Set(bad, ".", "."));
            Assert.Contains(bad, e.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Log_lines_carry_their_level_and_reach_the_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "pavrin-log-" + Guid.NewGuid() + ".txt");
        var traces = new List<string>();
        // Only the trace is kept here, one entry per logged message, so the indexes below follow
        // the order of the calls: 0 is the information, 2 the error.
        LogMessageHandler h = (_, trace, _) => traces.Add(trace);
        Log.messageReceived += h;
        try
        {
            Log.SetFile(file);
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
            Log.Exception(new InvalidOperationException("thrown"));
            Log.SetFile(null);
        }
        finally { Log.messageReceived -= h; }

        Assert.Equal(
            [("hello", LogType.Info), ("careful", LogType.Warning), ("broken", LogType.Error),
             ("System.InvalidOperationException: thrown", LogType.Exception)],
            logged);
        // Information arrives with an empty trace, while the error's trace names the method that
        // logged it. Renaming this test is harmless because nameof follows.
        Assert.Equal("", traces[0]);
        Assert.Contains(nameof(Log_lines_carry_their_level_and_reach_the_file), traces[2]);
        var text = File.ReadAllText(file);
        Assert.Contains("[warning] careful", text);
        Assert.Contains("[error] broken", text);
        File.Delete(file);
    }

    [Fact]
    public void A_handler_that_logs_does_not_loop()
    {
        var calls = 0;
        LogMessageHandler h = (_, _, _) =>
        {
            // If logging inside a handler raised the event again, this count would climb past 1
            // and the recursion would not end.
            calls++;
            Log.Info("from the handler");
        };
        Log.messageReceived += h;
        try { Log.Info("outer"); }
        finally { Log.messageReceived -= h; }
        Assert.Equal(1, calls);
    }

    public static TheoryData<LogType, string, bool> ConsoleSplit => new()
    {
        { LogType.Info, "[info] plain", false },
        { LogType.Warning, "[warning] plain", true },
        { LogType.Error, "[error] plain", true },
        { LogType.Exception, "[exception] System.InvalidOperationException: plain", true },
    };

    [Theory]
    [MemberData(nameof(ConsoleSplit))]
    public void Information_goes_to_standard_output_and_warnings_and_worse_to_standard_error(LogType type, string line, bool toError)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        var (beforeOut, beforeErr) = (Log.ConsoleWriter, Log.ConsoleErrorWriter);
        (Log.ConsoleWriter, Log.ConsoleErrorWriter) = (output, error);
        try
        {
            switch (type)
            {
                case LogType.Info: Log.Info("plain"); break;
                case LogType.Warning: Log.Warning("plain"); break;
                case LogType.Error: Log.Error("plain"); break;
                default: Log.Exception(new InvalidOperationException("plain")); break;
            }
        }
        finally { (Log.ConsoleWriter, Log.ConsoleErrorWriter) = (beforeOut, beforeErr); }
        Assert.Equal(toError ? "" : line + "\n", output.ToString());
        // An exception may write further lines after its message, so only the first is compared.
        // Splitting an empty output still yields one empty string, which is what the information
        // row expects.
        Assert.Equal(toError ? line : "", error.ToString().Split('\n')[0]);
    }

    /// <summary>
    /// Tags match in any case, other markup stays, and an opening without its "&gt;" is left alone.
    /// The last row shows a single pass: taking out the inner tag leaves "&lt;color=" and "&gt;x",
    /// and the "&lt;color=&gt;" they form is not removed in turn.
    /// </summary>
    [Theory]
    [InlineData("<color=red>load failed</color>", "load failed")]
    [InlineData("a <color=#ff0000>red</color> and <COLOR=yellow>yellow</Color> word", "a red and yellow word")]
    [InlineData("<b>bold</b> stays, so does x < y and <color=unclosed", "<b>bold</b> stays, so does x < y and <color=unclosed")]
    [InlineData("<color=<color=red>>x</color>", "<color=>x")]
    public void The_console_and_the_file_show_the_text_without_colour_tags_and_the_event_gets_it_as_logged(string text, string shown)
    {
        var file = Path.Combine(Path.GetTempPath(), "pavrin-log-" + Guid.NewGuid() + ".txt");
        var error = new StringWriter();
        var before = Log.ConsoleErrorWriter;
        Log.ConsoleErrorWriter = error;
        try
        {
            Log.SetFile(file);
            Log.Warning(text);
        }
        finally
        {
            Log.SetFile(null);
            Log.ConsoleErrorWriter = before;
        }
        Assert.Equal("[warning] " + shown + "\n", error.ToString());
        Assert.EndsWith("[warning] " + shown + "\n", File.ReadAllText(file));
        Assert.Equal((text, LogType.Warning), logged[^1]);
        File.Delete(file);
    }
}
