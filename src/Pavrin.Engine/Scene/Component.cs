using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>. The engine calls the notifications below on the
/// main thread, in the order that docs/engine.md states; an exception thrown by one is logged at
/// exception level with its stack trace and the frame goes on. Only the notifications a type overrides
/// cost anything per frame.
/// </summary>
[ScriptVisible]
public abstract class Component : EngineObject
{
    SceneObject? _sceneObject;
    bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    /// <summary>OnEnable ran and OnDisable has not run since: the component takes part in the frame.</summary>
    internal bool live;
    internal byte listFlags;
    internal ComponentTypeInfo? info;

    /// <summary>The scene object this component is on.</summary>
    [ScriptMember]
    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    [ScriptMember]
    public Transform transform => sceneObject.transform;

    internal SceneObject? sceneObjectOrNull => _sceneObject;

    public override string name
    {
        get => _sceneObject?.name ?? GetType().Name;
        set => sceneObject.name = value;
    }

    [ScriptMember]
    public string tag => sceneObject.tag;

    /// <summary>Whether the component wants its notifications. Changing it while the scene object is
    /// active in the hierarchy calls <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.</summary>
    [ScriptMember]
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject == null || !awoken || isDestroyed) return;
            if (value && _sceneObject.activeInHierarchy) Lifecycle.Enable(this);
            else if (!value) Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on a scene object that is active in the hierarchy.</summary>
    [ScriptMember]
    public bool isActiveAndEnabled => _enabled && _sceneObject is { activeInHierarchy: true } && !isDestroyed;

    internal void Attach(SceneObject so)
    {
        _sceneObject = so;
        info = ComponentTypeInfo.Of(GetType());
    }

    // Notifications -------------------------------------------------------------------------------------

    /// <summary>Once, when the component first exists on an object that is active in the hierarchy.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled and active in the hierarchy.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled and active (also before destruction).</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, at the beginning of the first frame in which the component is enabled and active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, for started, enabled and active components.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame after all updates and routine steps.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Zero or more times per frame, once per fixed step of scaled time.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>When the window gains (true) or loses (false) input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focus) { }

    /// <summary>When the app is paused (true, e.g. the window was minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool pause) { }

    /// <summary>Once, when the loop ends, before the scene is destroyed.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>When a child was added to, removed from or reordered under this object's transform.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>When this object's transform got a new parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>Once, when the component is destroyed, if it was ever awoken.</summary>
    protected internal virtual void OnDestroy() { }

    // Components on the same object -----------------------------------------------------------------

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    [ScriptMember]
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);

    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => sceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Sends a message to every component of this object (see <see cref="SceneObject.SendMessage"/>).</summary>
    [ScriptMember]
    public void SendMessage(string method, object? value = null) => sceneObject.SendMessage(method, value);

    // Routines ----------------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this component; its first step runs now. The routine stops when
    /// this component is destroyed or its scene object becomes inactive.</summary>
    public Routine StartRoutine(IEnumerator steps) => Routines.Start(this, steps);

    /// <summary>Stops a routine started on this component; stopping a finished one does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.host == this) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    internal override void DestroyNow()
    {
        if (_sceneObject == null)
        {
            isDestroyed = true;
            return;
        }
        if (this is Transform)
        {
            // A transform goes only with its scene object.
            DestroyNowOf(_sceneObject);
            return;
        }
        Lifecycle.DestroyComponent(this);
        _sceneObject.RemoveComponentEntry(this);
    }

    static void DestroyNowOf(SceneObject so) => so.DestroyNowInternal();
}
