// The engine's log: four levels, a message event that carries the text, a stack trace and the level,
// and two sinks (the console, and optionally a file). On the console information goes to standard output
// and warnings and worse to standard error. Both sinks show the text without its colour tags
// ("<color=red>…</color>", written for an in-app viewer); the event gets the text as it was logged. Any thread may write; lines are serialised by a
// lock so that a line is never torn. The event is raised on the writing thread.
using System.Diagnostics;
using System.Text;

namespace Engine;

[ScriptVisible]
public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>Handler of <see cref="Log.messageReceived"/>.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogType type);

[ScriptVisible]
public static class Log
{
    [ThreadStatic] static bool _inHandler;

    static State S => EngineContext.current.log;
    static object Gate => S.gate;
    static TextWriter? _file { get => S.file; set => S.file = value; }
    static TextWriter _console { get => S.console; set => S.console = value; }
    static TextWriter _consoleError { get => S.consoleError; set => S.consoleError = value; }

    /// <summary>The sinks and handlers of one engine context.</summary>
    internal sealed class State
    {
        public readonly object gate = new();
        public TextWriter? file;
        public TextWriter console = Console.Out, consoleError = Console.Error;
        public LogType consoleLevel = LogType.Info;
        public LogMessageHandler? handlers;
    }

    /// <summary>Raised for every line of the current engine context, after it was written, on the thread
    /// that wrote it. A handler that throws is dropped from this one delivery; a handler that logs does not
    /// re-enter the event.</summary>
    [ScriptMember]
    public static event LogMessageHandler? messageReceived
    {
        add { lock (Gate) S.handlers += value; }
        remove { lock (Gate) S.handlers -= value; }
    }

    /// <summary>Lowest level that reaches the console (every level reaches the file and the event).</summary>
    public static LogType ConsoleLevel { get => S.consoleLevel; set => S.consoleLevel = value; }

    /// <summary>Where information lines go on the console; standard output unless a host redirects it.</summary>
    public static TextWriter ConsoleWriter
    {
        get => _console;
        set { lock (Gate) _console = value; }
    }

    /// <summary>Where warning, error and exception lines go on the console; standard error unless a host redirects it.</summary>
    public static TextWriter ConsoleErrorWriter
    {
        get => _consoleError;
        set { lock (Gate) _consoleError = value; }
    }

    /// <summary>Opens (appends to) a log file; null closes the current one.</summary>
    public static void SetFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read),
                new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    [ScriptMember]
    public static void Info(object? message) => Write(LogType.Info, Text(message), string.Empty);

    [ScriptMember]
    public static void Warning(object? message) => Write(LogType.Warning, Text(message), string.Empty);

    /// <summary>An error line; its stack trace is the caller's.</summary>
    [ScriptMember]
    public static void Error(object? message) => Write(LogType.Error, Text(message), CallerTrace());

    /// <summary>An exception line: the exception's type and message as text, its own stack trace.</summary>
    public static void Exception(Exception exception)
    {
        var text = exception.GetType().FullName + ": " + exception.Message;
        Write(LogType.Exception, text, exception.StackTrace ?? string.Empty);
    }

    static string Text(object? message) => message?.ToString() ?? "Null";

    static string CallerTrace() => new StackTrace(2, true).ToString();

    static void Write(LogType type, string text, string stackTrace)
    {
        var s = S;
        lock (s.gate)
        {
            var prefix = type switch
            {
                LogType.Info => "[info] ",
                LogType.Warning => "[warning] ",
                LogType.Error => "[error] ",
                _ => "[exception] ",
            };
            var plain = type >= s.consoleLevel || s.file != null ? StripColorTags(text) : text;
            if (type >= s.consoleLevel)
            {
                var console = type == LogType.Info ? s.console : s.consoleError;
                console.WriteLine(prefix + plain);
                if (type == LogType.Exception && stackTrace.Length > 0) console.WriteLine(stackTrace);
                console.Flush();
            }
            if (s.file != null)
            {
                s.file.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + prefix + plain);
                if (type >= LogType.Error && stackTrace.Length > 0) s.file.WriteLine(stackTrace);
            }
        }
        Raise(s, text, stackTrace, type);
    }

    /// <summary>The text without "&lt;color=…&gt;" and "&lt;/color&gt;" tags; any other markup stays.</summary>
    public static string StripColorTags(string text)
    {
        var i = text.IndexOf("color", StringComparison.OrdinalIgnoreCase);
        if (i < 1) return text;
        var sb = new StringBuilder(text.Length);
        var start = 0;
        for (i = text.IndexOf('<'); i >= 0; i = text.IndexOf('<', i + 1))
        {
            var end = TagEnd(text, i);
            if (end < 0) continue;
            sb.Append(text, start, i - start);
            start = end + 1;
            i = end;
        }
        if (start == 0) return text;
        sb.Append(text, start, text.Length - start);
        return sb.ToString();
    }

    /// <summary>The index of the '>' that closes a colour tag opened at <paramref name="open"/>, or -1.</summary>
    static int TagEnd(string text, int open)
    {
        var span = text.AsSpan(open + 1);
        if (span.StartsWith("/color>", StringComparison.OrdinalIgnoreCase)) return open + 7;
        if (!span.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return -1;
        var close = span.IndexOfAny('>', '<');
        return close > 6 && span[close] == '>' ? open + 1 + close : -1;
    }

    static void Raise(State s, string text, string stackTrace, LogType type)
    {
        var handlers = s.handlers;
        if (handlers == null || _inHandler) return;
        _inHandler = true;
        try
        {
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((LogMessageHandler)d)(text, stackTrace, type); }
                catch (System.Exception e) { lock (s.gate) s.consoleError.WriteLine("[exception] log handler failed: " + e.Message + "\n" + e.StackTrace); }
            }
        }
        finally { _inHandler = false; }
    }
}
