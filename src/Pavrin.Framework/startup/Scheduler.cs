namespace Framework;

/// <summary>
/// The framework's frame clock: listeners registered here are called from the engine's update pass
/// (<see cref="AddFrameListener"/>) or late pass (<see cref="AddLateFrameListener"/>) every so many frames.
/// Also the long-lived host on which loaders and requests run their routines. Main thread only.
/// </summary>
/// <remarks>A removed counter stays linked until the next pass of its list drops it. Searches skip such
/// released counters, so a listener removed and added again within one frame gets a new counter and keeps
/// running. A listener that throws ends the rest of that pass (the engine logs it); the next pass starts
/// again from the first counter.</remarks>
public class Scheduler : ComponentSingleton<Scheduler>
{
    internal readonly LinkedList<FrameCounter> _listFrameCounter = new();
    internal readonly LinkedList<FrameCounter> _listLateFrameCounter = new();

    /// <summary>Calls <paramref name="listener"/> in every <paramref name="frame"/>-th update pass,
    /// <paramref name="times"/> times (0 or less: until removed). A listener already registered keeps its own
    /// frame and times. Added during a pass, it is visited in that same pass unless the counter being handled is the last.</summary>
    public void AddFrameListener(int frame, Action<float> listener, int times) => Add(_listFrameCounter, frame, listener, times);

    /// <summary>Unregisters <paramref name="listener"/> from the update pass; it is not called again.
    /// Removing a listener that is not registered does nothing.</summary>
    public void RemoveFrameListener(Action<float> listener) => Remove(_listFrameCounter, listener);

    /// <summary>As <see cref="AddFrameListener"/>, in the late pass after all updates of the frame.</summary>
    public void AddLateFrameListener(int frame, Action<float> listener, int times) => Add(_listLateFrameCounter, frame, listener, times);

    public void RemoveLateFrameListener(Action<float> listener) => Remove(_listLateFrameCounter, listener);

    protected override void Update() => RunPass(_listFrameCounter);

    protected override void LateUpdate() => RunPass(_listLateFrameCounter);

    static void Add(LinkedList<FrameCounter> list, int frame, Action<float> listener, int times)
    {
        if (Find(list, listener) != null) return;
        var counter = new FrameCounter(frame, times, listener);
        counter.Retain();
        list.AddLast(counter);
    }

    static void Remove(LinkedList<FrameCounter> list, Action<float> listener) => Find(list, listener)?.Value.Release();

    static LinkedListNode<FrameCounter>? Find(LinkedList<FrameCounter> list, Action<float> listener)
    {
        for (var node = list.First; node != null; node = node.Next)
            if (!node.Value.IsUnuse() && node.Value.Equals(listener)) return node;
        return null;
    }

    static void RunPass(LinkedList<FrameCounter> list)
    {
        var node = list.First;
        while (node != null)
        {
            // Taken first: the listener may append counters, and this node may be unlinked below.
            var next = node.Next;
            var counter = node.Value;
            if (counter.IsUnuse() || counter.Update()) list.Remove(node);
            node = next;
        }
    }
}
