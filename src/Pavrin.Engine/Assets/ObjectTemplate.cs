namespace Engine;

/// <summary>
/// A stored tree of scene objects (a bundle asset of kind <see cref="AssetKind.ObjectTemplate"/>).
/// The bytes are turned into a prototype tree by <see cref="Deserializer"/> the first time the tree is
/// needed; <see cref="Instantiate"/> copies the prototype into the scene. The prototype lives outside the
/// scene, inactive, and receives no notifications; it is destroyed with the template. Main thread only,
/// except for construction (bundle reads make templates in the background; no scene object is made then).
/// </summary>
public sealed class ObjectTemplate : Asset
{
    SceneObject? _root;

    /// <summary>
    /// Builds the prototype from a template's bytes: a tree made outside the scene (see
    /// <see cref="TemplateJson.Read"/>, the built-in reader of the JSON tree). It runs on the main thread
    /// and throws <see cref="InvalidDataException"/> for bytes it cannot read.
    /// </summary>
    public static Func<ObjectTemplate, SceneObject> Deserializer { get; set; } = TemplateJson.Read;

    public ObjectTemplate(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>
    /// The prototype tree, built on first use. Read it to inspect the template (its objects and
    /// components); do not change or place it.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a template (the message names it).</exception>
    /// <exception cref="ObjectDisposedException">The template was destroyed.</exception>
    public SceneObject root
    {
        get
        {
            ObjectDisposedException.ThrowIf(isDestroyed, this);
            if (_root != null) return _root;
            var built = Deserializer(this);
            if (Scene.RootIndexOf(built) >= 0 || built.transform.parent != null)
                throw new InvalidOperationException("the template deserializer of " + name + " returned an object placed in the scene");
            _root = built;
            return built;
        }
    }

    /// <summary>
    /// A copy of the template in the scene, under <paramref name="parent"/> (a root object when null),
    /// named after the template's root with "(Clone)" appended; it wakes top-down once placed.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a template.</exception>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        EngineObject.Instantiate(root, parent, worldPositionStays);

    private protected override void OnDestroyed()
    {
        if (_root != null) DestroyImmediate(_root);
        _root = null;
    }
}
