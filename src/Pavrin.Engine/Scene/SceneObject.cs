using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A node of the scene: a name, an active state, a layer, a tag, a <see cref="Transform"/> that places it
/// in the hierarchy, and its components (the transform first). Main thread only.
/// </summary>
[ScriptVisible]
public sealed class SceneObject : EngineObject
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> MessageTargets = new();

    readonly List<Component> _components = new(4);
    string _name;
    bool _activeSelf = true;
    int _layer;

    /// <summary>Makes an active scene object at the scene root, with a plain <see cref="Transform"/>.</summary>
    [ScriptMember]
    public SceneObject(string name = "SceneObject") : this(name, new Transform()) { }

    /// <summary>Makes an active scene object at the scene root whose transform is of the given kind
    /// (a rectangle transform for UI objects, for example).</summary>
    [ScriptMember]
    public SceneObject(string name, Transform transform) : this(name, transform, detached: false) { }

    SceneObject(string name, Transform transform, bool detached)
    {
        if (transform.isDestroyed || transform.sceneObjectOrNull != null)
            throw new ArgumentException("the transform belongs to another scene object", nameof(transform));
        _name = name ?? "";
        transform.Attach(this);
        this.transform = transform;
        _components.Add(transform);
        transform.awoken = true;
        if (detached) return;
        activeInHierarchy = true;
        Scene.AddRoot(this);
    }

    /// <summary>An inactive object outside the scene, for instantiation to fill in before placing it.</summary>
    internal static SceneObject CreateDetached(string name, Transform transform) => new(name, transform, detached: true);

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    [ScriptMember]
    public Transform transform { get; private set; }

    [ScriptMember]
    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer is 0 to 31");
            _layer = value;
        }
    }

    [ScriptMember]
    public string tag { get; set; } = "Untagged";

    /// <summary>The object's own active state.</summary>
    [ScriptMember]
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    [ScriptMember]
    public bool activeInHierarchy { get; internal set; }

    [ScriptMember]
    public bool CompareTag(string t) => tag == t;

    /// <summary>Sets the own active state; the subtree's components are enabled or disabled at once.</summary>
    [ScriptMember]
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        _activeSelf = value;
        var parentActive = transform.parent == null || transform.parent.sceneObject.activeInHierarchy;
        Lifecycle.SetActiveInHierarchy(this, value && parentActive);
    }

    // Components ------------------------------------------------------------------------------------------

    internal int ComponentCount => _components.Count;

    /// <summary>Changes whenever a component is added to or removed from this object, or enabled or
    /// disabled on it: what caches of its components' work compare against (a graphic's material).</summary>
    internal int componentsVersion { get; private set; }

    internal void ComponentsChanged() => componentsVersion++;

    internal Component ComponentAt(int index) => _components[index];

    internal int IndexOfComponent(Component c) => _components.IndexOf(c);

    /// <summary>Adds a new component; when the object is active in the hierarchy it is awoken and enabled now.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    [ScriptMember]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("not a component type that can be added: " + type.FullName, nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    Component AddComponent(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException("scene object " + name + " is destroyed");
        AttachWithoutNotifications(c);
        if (activeInHierarchy) Lifecycle.Activate(c);
        return c;
    }

    internal void AttachWithoutNotifications(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        componentsVersion++;
    }

    internal void RemoveComponentEntry(Component c)
    {
        if (_components.Remove(c)) componentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    [ScriptMember]
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The existing component of that type, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the first component of the type at the end of the frame; false when there is none.</summary>
    public bool RemoveComponent<T>() where T : Component
    {
        var c = GetComponent<T>();
        if (c == null || c is Transform) return false;
        Destroy(c);
        return true;
    }

    // Messages ------------------------------------------------------------------------------------------

    /// <summary>
    /// Calls the method of that name on every component of this object that has one, with
    /// <paramref name="value"/> when the method takes one parameter that accepts it, or without arguments
    /// when it takes none. Exceptions are logged; nothing is sent to a destroyed or inactive object.
    /// Returns the number of calls made.
    /// </summary>
    [ScriptMember]
    public int SendMessage(string method, object? value = null)
    {
        if (isDestroyed || !activeInHierarchy) return 0;
        var calls = 0;
        foreach (var c in _components.ToArray())
        {
            if (c.isDestroyed) continue;
            foreach (var m in TargetsOf(c.GetType(), method))
            {
                var ps = m.GetParameters();
                object?[] args;
                if (ps.Length == 0) args = [];
                else if (value == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value)) args = [value];
                else continue;
                calls++;
                try { m.Invoke(c, args); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
                break;
            }
        }
        return calls;
    }

    static MethodInfo[] TargetsOf(Type type, string method) => MessageTargets.GetOrAdd((type, method), key =>
        key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
            .OrderByDescending(m => m.GetParameters().Length)
            .ToArray());

    // Finding -------------------------------------------------------------------------------------------

    /// <summary>The first active scene object with that name, or with a path ("Root/Child/Leaf") whose
    /// first element is a root object; null when none.</summary>
    [ScriptMember]
    public static SceneObject? Find(string nameOrPath) => Scene.Find(nameOrPath);

    internal override void DestroyNow() => DestroyNowInternal();

    internal void DestroyNowInternal()
    {
        if (isDestroyed) return;
        Lifecycle.DestroySceneObject(this);
    }

    internal void MarkDestroyed()
    {
        isDestroyed = true;
        foreach (var c in _components) c.isDestroyed = true;
    }

    internal List<Component> ComponentsForLifecycle => _components;

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
