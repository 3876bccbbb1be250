using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The scripts' one entry for a full clean-up, called at moments the scripts choose (between screens).
/// Main thread.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class GCManager : Singleton<GCManager>
{
    /// <summary>Made by <see cref="instance"/>; scripts use the singleton.</summary>
    public GCManager() { }

    /// <summary>The one instance, made on first read.</summary>
    [LuaMember]
    public static new GCManager instance => Singleton<GCManager>.instance;

    /// <summary>
    /// In this order: the unreferenced resource handles are freed (<see cref="PavResource.GC"/>), the Lua state runs a full cycle (<see cref="LuaManager.GC"/>, nothing without
    /// a script host), then the managed heap is collected. Freeing handles first lets the Lua cycle and the
    /// managed collection reclaim what only those handles kept alive.
    /// </summary>
    [LuaMember]
    public void GC()
    {
        PavResource.GC();
        LuaManager.instance?.GC();
        System.GC.Collect();
    }

    /// <summary>Forgets the instance; the next read of <see cref="instance"/> makes a new one.</summary>
    [LuaMember]
    public override void Dispose() => base.Dispose();
}
