using Engine;

namespace Pavrin.Lua.Tests;

/// <summary>A fresh engine and a started state with every registered class bound; captures the log.</summary>
public abstract class LuaFixture : IDisposable
{
    readonly EngineContext _context = EngineContext.Open();

    protected LuaFixture()
    {
        Log.messageReceived += OnLog;
        Lua = LuaState.Open();
    }

    protected LuaState Lua { get; }

    protected List<(LogType type, string text)> Logged { get; } = new();

    protected IEnumerable<string> Errors => Logged.Where(l => l.type >= LogType.Error).Select(l => l.text);

    void OnLog(string text, string stackTrace, LogType type) => Logged.Add((type, text));

    /// <summary>Runs a chunk and returns its first result (throwing on a Lua error).</summary>
    protected object? Eval(string chunk) => Lua.DoStringOrThrow(chunk) is [var first, ..] ? first : null;

    /// <summary>Runs a chunk that must fail, and returns the error (first line of the traceback).</summary>
    protected string Fails(string chunk) => Assert.Throws<LuaException>(() => Lua.DoStringOrThrow(chunk)).Message;

    public virtual void Dispose()
    {
        Lua.Dispose();
        Log.messageReceived -= OnLog;
        _context.Dispose();
        GC.SuppressFinalize(this);
    }
}
