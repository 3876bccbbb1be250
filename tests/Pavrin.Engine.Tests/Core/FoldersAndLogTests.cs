using Engine;

namespace Pavrin.Engine.Tests.Core;

public sealed class FoldersAndLogTests : EngineFixture
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_by_name()
    {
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
            calls++;
            Log.Info("from the handler");
        };
        Log.messageReceived += h;
        try { Log.Info("outer"); }
        finally { Log.messageReceived -= h; }
        Assert.Equal(1, calls);
    }
}
