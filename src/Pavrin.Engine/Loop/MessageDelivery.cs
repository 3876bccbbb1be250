using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Delivery of a string to a named method of a named scene object, as the native side does it. Any
/// thread may post; delivery happens on the main thread at the beginning of the next frame, in posting
/// order. An object that is not found (or not active) is logged as a warning and the message dropped.
/// </summary>
public static class MessageDelivery
{
    static ConcurrentQueue<(string objectName, string method, string payload)> Pending => EngineContext.current.messages.pending;

    /// <summary>The messages waiting for the next frame of one engine context.</summary>
    internal sealed class State
    {
        public readonly ConcurrentQueue<(string objectName, string method, string payload)> pending = new();
    }

    public static void Post(string objectName, string method, string payload) =>
        Pending.Enqueue((objectName, method, payload ?? ""));

    /// <summary>Delivers at once on the calling (main) thread; returns the number of methods called.</summary>
    public static int DeliverNow(string objectName, string method, string payload)
    {
        var target = Scene.Find(objectName);
        if (target == null)
        {
            Log.Warning("message " + method + " not delivered: no active scene object named " + objectName);
            return 0;
        }
        var calls = target.SendMessage(method, payload ?? "");
        if (calls == 0) Log.Warning("message not delivered: " + objectName + " has no method " + method);
        return calls;
    }

    internal static void DeliverPending()
    {
        while (Pending.TryDequeue(out var m)) DeliverNow(m.objectName, m.method, m.payload);
    }

    internal static void Clear() => Pending.Clear();
}
