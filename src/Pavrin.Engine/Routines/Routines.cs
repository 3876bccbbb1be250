/*
 * Keeps the context's list of unfinished routines and advances them. Start runs a routine's first
 * step at once and lists it if it is still waiting; RunPass then steps those that are ready.
 * Stopping marks a routine done, and the end of the next pass drops it from the list.
 */
using System.Collections;

namespace Engine;

/// <summary>The runner of all routines: one pass per frame, after the updates and before the late updates.</summary>
internal static class Routines
{
    static List<Routine> Running => EngineContext.current.routines.running;

    /// <summary>The routines of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Routine> running = new();
    }

    public static Routine Start(Component host, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = new Routine(host, steps);
        if (host.isDestroyed || !host.sceneObject.activeInHierarchy)
        {
            Log.Error("routine not started: " + host.name + " is inactive or destroyed");
            r.Stop();
            return r;
        }
        r.Step();
        if (!r.isDone) Running.Add(r);
        return r;
    }

    public static void StopAll(Component host)
    {
        foreach (var r in Running)
            if (r.host == host) r.Stop();
    }

    public static void RunPass()
    {
        // Steps may start routines, which append to the list: indexing tolerates that where
        // foreach would throw, and the count taken beforehand leaves them for the next pass.
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.IsReady()) r.Step();
        }
        Running.RemoveAll(static r => r.isDone);
    }

    public static int Count => Running.Count;

    public static void Clear()
    {
        foreach (var r in Running) r.Stop();
        Running.Clear();
    }
}
