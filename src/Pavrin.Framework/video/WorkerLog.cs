using System.Collections.Concurrent;
using Engine;

namespace Framework;

/// <summary>
/// Log lines of a worker task, held until the main thread writes them with <see cref="Flush"/>: the log's
/// message event runs on the writing thread, and script listeners of it must only ever run on the main
/// thread. Lines keep their order. Any thread adds; main thread flushes.
/// </summary>
internal sealed class WorkerLog
{
    readonly ConcurrentQueue<(LogType type, string text)> _lines = new();

    public void Info(string text) => _lines.Enqueue((LogType.Info, text));

    public void Error(string text) => _lines.Enqueue((LogType.Error, text));

    /// <summary>Writes the held lines to the engine's log, oldest first. Main thread.</summary>
    public void Flush()
    {
        while (_lines.TryDequeue(out var line))
        {
            if (line.type == LogType.Error) Log.Error(line.text);
            else Log.Info(line.text);
        }
    }
}
