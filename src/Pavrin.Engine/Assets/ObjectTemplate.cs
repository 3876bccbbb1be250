using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A stored tree of scene objects (a bundle asset of kind <see cref="AssetKind.ObjectTemplate"/>).
/// The bytes are turned into a prototype tree by <see cref="Deserializer"/> the first time the tree is
/// needed; <see cref="Instantiate"/> copies the prototype into the scene. The prototype lives outside the
/// scene, inactive, and receives no notifications; it is destroyed with the template. Main thread only,
/// except for construction (bundle reads make templates in the background; no scene object is made then).
/// </summary>
[ScriptVisible(Inherited = ["Instantiate"])]
public sealed class ObjectTemplate : Asset
{
    static readonly ConditionalWeakTable<SceneObject, ObjectTemplate> Prototypes = new();

    SceneObject? _root;
    bool _building;

    /// <summary>
    /// Builds the prototype from a template's bytes: a tree made outside the scene (see
    /// <see cref="TemplateJson.Read"/>, the built-in reader of the JSON tree). It runs on the main thread
    /// and throws <see cref="InvalidDataException"/> for bytes it cannot read.
    /// </summary>
    public static Func<ObjectTemplate, SceneObject> Deserializer
    {
        get => EngineContext.current.templates.deserializer;
        set => EngineContext.current.templates.deserializer = value;
    }

    /// <summary>
    /// Finds the assets the template's fields name by asset path, while the prototype is built (see
    /// <see cref="TemplateAssets.Resolve"/>, the default: the template's own bundle, the open bundles, the
    /// built-in resources folder). A reference it cannot resolve leaves its field empty, with a warning.
    /// </summary>
    public static TemplateAssetResolver AssetResolver
    {
        get => EngineContext.current.templates.assetResolver;
        set => EngineContext.current.templates.assetResolver = value;
    }

    /// <summary>How templates are read in one engine context.</summary>
    internal sealed class Shared
    {
        public Func<ObjectTemplate, SceneObject> deserializer = TemplateJson.Read;
        public TemplateAssetResolver assetResolver = TemplateAssets.Resolve;
    }

    public ObjectTemplate(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>The bundle the template was loaded from (null for one made otherwise).</summary>
    public Bundle? bundle { get; internal set; }

    /// <summary>The asset path the template was loaded under (its name in its bundle), or null.</summary>
    [ScriptMember]
    public string? assetPath { get; internal set; }

    /// <summary>The template whose prototype <paramref name="root"/> is, or null.</summary>
    internal static ObjectTemplate? OfPrototype(SceneObject root) => Prototypes.TryGetValue(root, out var t) ? t : null;

    /// <summary>
    /// The prototype tree, built on first use. Read it to inspect the template (its objects and
    /// components); do not change or place it.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a template (the message names it), or
    /// the prototype is asked for while it is being built (a field names its own template, directly or
    /// through others; the reader then leaves that field empty).</exception>
    /// <exception cref="ObjectDisposedException">The template was destroyed.</exception>
    public SceneObject root
    {
        get
        {
            ObjectDisposedException.ThrowIf(isDestroyed, this);
            if (_root != null) return _root;
            if (_building) throw new InvalidDataException("object template " + name + " names itself, directly or through other templates");
            SceneObject built;
            _building = true;
            try { built = Deserializer(this); }
            finally { _building = false; }
            if (Scene.RootIndexOf(built) >= 0 || built.transform.parent != null)
                throw new InvalidOperationException("the template deserializer of " + name + " returned an object placed in the scene");
            _root = built;
            Prototypes.AddOrUpdate(built, this);
            return built;
        }
    }

    /// <summary>
    /// A copy of the template in the scene, under <paramref name="parent"/> (a root object when null),
    /// named after the template's root with "(Clone)" appended; it wakes top-down once placed.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a template.</exception>
    [ScriptMember]
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        EngineObject.Instantiate(root, parent, worldPositionStays);

    private protected override void OnDestroyed()
    {
        if (_root != null) DestroyImmediate(_root);
        _root = null;
    }
}
