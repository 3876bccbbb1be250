namespace Engine;

/// <summary>
/// Base of everything the scene owns (scene objects, components) and of assets that can be destroyed.
/// Destruction is deferred to the end of the frame; <see cref="IsAlive"/> tells a live object from a
/// destroyed one (references to destroyed objects stay valid C# references).
/// </summary>
[ScriptVisible]
public abstract class EngineObject
{
    static int _nextId;

    protected EngineObject() { instanceId = Interlocked.Increment(ref _nextId); }

    /// <summary>Unique per object for the process.</summary>
    [ScriptMember]
    public int instanceId { get; }

    [ScriptMember]
    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (after the deferred destruction ran).</summary>
    [ScriptMember]
    public bool isDestroyed { get; internal set; }

    /// <summary>True once destruction was asked, whether or not it has run yet.</summary>
    public bool isDestroyPending { get; internal set; }

    [ScriptMember]
    public static bool IsAlive(EngineObject? o) => o != null && !o.isDestroyed;

    /// <summary>Destroys the object at the end of the current frame (a scene object with its whole subtree).</summary>
    [ScriptMember]
    public static void Destroy(EngineObject? o)
    {
        if (o == null || o.isDestroyed || o.isDestroyPending) return;
        o.isDestroyPending = true;
        Scene.QueueDestroy(o);
    }

    /// <summary>Destroys the object now, with its notifications. Prefer <see cref="Destroy"/> inside a frame.</summary>
    [ScriptMember]
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o == null || o.isDestroyed) return;
        o.isDestroyPending = true;
        o.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>A deep copy of a scene object (or of the scene object that holds a component), with its
    /// components and children, placed under <paramref name="parent"/> (the scene root when null). An object
    /// template gives a copy of its tree (see <see cref="ObjectTemplate.Instantiate"/>), when
    /// <typeparamref name="T"/> admits a scene object.</summary>
    [ScriptMember]
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        switch (original)
        {
            case SceneObject so:
                return (T)(object)Cloner.Clone(so, parent, worldPositionStays);
            case ObjectTemplate template when typeof(T).IsAssignableFrom(typeof(SceneObject)):
                return (T)(object)template.Instantiate(parent, worldPositionStays);
            case ObjectTemplate:
                throw new ArgumentException("an object template makes a scene object, not a " + typeof(T).Name +
                    ": call template.Instantiate() or Instantiate<SceneObject>(template)", nameof(original));
            case Component c:
                var copy = Cloner.Clone(c.sceneObject, parent, worldPositionStays);
                var index = c.sceneObject.IndexOfComponent(c);
                return (T)(object)copy.ComponentAt(index);
            default:
                throw new ArgumentException("only scene objects and components can be instantiated", nameof(original));
        }
    }

    public override string ToString() => name + " (" + GetType().Name + ")";
}
