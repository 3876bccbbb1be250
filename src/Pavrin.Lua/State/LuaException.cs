namespace Pavrin.Lua;

/// <summary>A Lua error that reached the host through a throwing call (<c>…OrThrow</c>).</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message, string traceback) : base(message) => LuaTraceback = traceback;

    /// <summary>The error text followed by the Lua stack traceback at the point of the error.</summary>
    public string LuaTraceback { get; }

    /// <summary>Splits the message handler's text ("error\nstack traceback:\n…") into the error and the whole.</summary>
    internal static LuaException FromHandlerText(string text)
    {
        var cut = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        return new LuaException(cut < 0 ? text : text[..cut], text);
    }
}
