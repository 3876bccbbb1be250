// Graphics: the drawn parts of a canvas. A graphic fills its rectangle with quads (PopulateQuads) that
// the quad batch collects in hierarchy order. Depends on RectTransform, Canvas and the batch. Does not
// keep meshes between frames: populating is cheap, and every frame starts from the current values
// (only the material the quads carry is kept until something it depends on changes).
namespace Engine;

/// <summary>
/// Base of everything a canvas draws. <see cref="color"/> tints it, <see cref="raycastTarget"/> decides
/// whether pointer events can hit it, <see cref="material"/> is the material to render with. Subclasses
/// override <see cref="PopulateQuads"/>. Needs a <see cref="RectTransform"/> (a graphic on a plain
/// transform draws nothing). Main thread only.
/// </summary>
[ScriptVisible]
public abstract class Graphic : Component
{
    static Material? _defaultMaterial
    {
        get => EngineContext.current.graphics.defaultMaterial;
        set => EngineContext.current.graphics.defaultMaterial = value;
    }

    static Texture2D? _white
    {
        get => EngineContext.current.graphics.white;
        set => EngineContext.current.graphics.white = value;
    }

    /// <summary>The default material and white texture of one engine context.</summary>
    internal sealed class Shared
    {
        public Material? defaultMaterial;
        public Material? defaultETC1Material;
        public Texture2D? white;
    }

    /// <summary>The texture property of split-alpha shaders that receives the sprite's alpha texture.</summary>
    public const string AlphaTextureProperty = "_AlphaTex";

    [SerializeField] Color _color = Color.white;
    Color _fade = Color.white;
    [SerializeField] Material? _material;
    Routine? _fadeRoutine;
    Action? _materialDirty;

    /// <summary>The material graphics use when none is set: shader "UI/Default".</summary>
    public static Material defaultGraphicMaterial => _defaultMaterial ??= new Material("UI/Default") { name = "Default UI Material" };

    /// <summary>The material graphics of split-alpha sprites use when none is set: shader "UI/DefaultETC1".</summary>
    public static Material defaultETC1GraphicMaterial
    {
        get
        {
            var shared = EngineContext.current.graphics;
            if (shared.defaultETC1Material == null || shared.defaultETC1Material.isDestroyed)
                shared.defaultETC1Material = new Material(BuiltInShaders.DefaultETC1Name) { name = "Default UI ETC1 Material" };
            return shared.defaultETC1Material;
        }
    }

    /// <summary>A 1×1 white texture, drawn for graphics without a texture. Owned by the engine.</summary>
    public static Texture2D whiteTexture
    {
        get
        {
            if (_white == null || _white.isDestroyed)
            {
                _white = new Texture2D(1, 1) { name = "white" };
                _white.SetPixel(0, 0, Color.white);
            }
            return _white;
        }
    }

    [ScriptMember]
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer events can hit this graphic.</summary>
    [ScriptMember]
    [field: SerializeField] public bool raycastTarget { get; set; } = true;

    /// <summary>The material set on this graphic, or its default one (<see cref="defaultMaterialForGraphic"/>);
    /// setting null goes back to the default.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Material material
    {
        get => _material ?? defaultMaterialForGraphic;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material after every <see cref="IMaterialModifier"/> on this object was applied.</summary>
    public Material materialForRendering
    {
        get
        {
            var m = material;
            foreach (var mod in sceneObject.GetComponents<IMaterialModifier>())
                if (mod is not Component c || c.isActiveAndEnabled) m = mod.GetModifiedMaterial(m);
            return m;
        }
    }

    /// <summary>The material drawn with while none is set: <see cref="defaultGraphicMaterial"/>, or for a
    /// graphic showing a split-alpha sprite <see cref="defaultETC1GraphicMaterial"/>.</summary>
    public Material defaultMaterialForGraphic => alphaTexture != null ? defaultETC1GraphicMaterial : defaultGraphicMaterial;

    /// <summary>The alpha texture of a split-alpha sprite shown (null: the main texture has its own alpha). A
    /// material whose shader declares <see cref="AlphaTextureProperty"/> is drawn with this texture there.</summary>
    public virtual Texture? alphaTexture => null;

    /// <summary>The texture the quads are drawn with (null draws the white texture).</summary>
    public virtual Texture? mainTexture => _material?.mainTexture;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The nearest enabled canvas at or above this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.sceneObject.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The tint of a running or finished <see cref="CrossFadeColor"/>, multiplied with <see cref="color"/> when drawn.</summary>
    public Color crossFadeColor => _fade;

    /// <summary>Calls <paramref name="callback"/> whenever the material changes (set, or marked dirty by a modifier).</summary>
    public void RegisterDirtyMaterialCallback(Action callback) => _materialDirty += callback;

    public void UnregisterDirtyMaterialCallback(Action callback) => _materialDirty -= callback;

    /// <summary>Marks the geometry as changed. Graphics are populated afresh every frame they are drawn, so
    /// this only matters to subclasses that keep something between populations.</summary>
    public virtual void SetVerticesDirty() { }

    /// <summary>Marks the size this graphic wants as changed (for subclasses that keep it).</summary>
    public virtual void SetLayoutDirty() { }

    /// <summary>Tells the listeners the material (or what modifies it) changed.</summary>
    public virtual void SetMaterialDirty()
    {
        _batchMaterialStale = true;
        _materialDirty?.Invoke();
    }

    /// <summary>
    /// Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once for 0 or
    /// less, or while the object is inactive), in real time when <paramref name="ignoreTimeScale"/>. Without
    /// <paramref name="useAlpha"/> the tint's alpha stays. A new fade replaces a running one.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) target = target with { a = _fade.a };
        StopRoutine(_fadeRoutine);
        _fadeRoutine = null;
        if (duration <= 0 || !isActiveAndEnabled)
        {
            _fade = target;
            return;
        }
        _fadeRoutine = StartRoutine(Fade(_fade, target, duration, ignoreTimeScale));
    }

    System.Collections.IEnumerator Fade(Color from, Color to, float duration, bool realTime)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += realTime ? Time.unscaledDeltaTime : Time.deltaTime;
            _fade = Color.Lerp(from, to, elapsed / duration);
        }
        _fade = to;
    }

    /// <summary>The colour the quads are drawn with: <see cref="color"/> times the cross-fade tint.</summary>
    protected Color drawColor => _color * _fade;

    /// <summary>
    /// Adds this graphic's quads, in local coordinates of its rectangle. The default fills the rectangle
    /// with the whole texture. Called once per frame while the graphic is drawn, main thread.
    /// </summary>
    protected virtual void PopulateQuads(QuadList quads)
    {
        var rt = rectTransform;
        if (rt == null) return;
        quads.AddRect(rt.rect, new Rect(0, 0, 1, 1), drawColor, mainTexture);
    }

    internal void Populate(QuadList quads)
    {
        quads.SetMaterial(batchMaterial);
        PopulateQuads(quads);
        quads.SetMaterial(null);
    }

    // The batch's material, worked out when something it depends on changed: the material set, a
    // SetMaterialDirty, or the object's components (added, removed, enabled or disabled; see
    // SceneObject.componentsVersion). A modifier whose result changes for another reason calls SetMaterialDirty.
    Material? _batchMaterial;
    Material? _batchMaterialBase;
    Texture? _batchMaterialAlpha;
    Material? _splitAlphaMaterial;
    int _batchMaterialVersion;
    bool _batchMaterialStale = true;

    /// <summary><see cref="materialForRendering"/> as the batch draws it: null for the default material (the
    /// batch draws that without switching shaders).</summary>
    Material? batchMaterial
    {
        get
        {
            var so = sceneObject;
            var alpha = alphaTexture;
            if (_batchMaterialStale || _batchMaterialVersion != so.componentsVersion || !ReferenceEquals(_batchMaterialBase, _material)
                || !ReferenceEquals(_batchMaterialAlpha, alpha))
            {
                _batchMaterialStale = false;
                _batchMaterial = ModifiedMaterial(so, alpha);
                _batchMaterialBase = _material;
                _batchMaterialAlpha = alpha;
                _batchMaterialVersion = so.componentsVersion;
            }
            return _batchMaterial;
        }
    }

    /// <summary>The modifiers applied to the material, walking the components without making a list; for a
    /// split-alpha sprite, a copy of the result with the alpha texture set (kept by this graphic).</summary>
    Material? ModifiedMaterial(SceneObject so, Texture? alpha)
    {
        var m = _material;
        for (var i = 0; i < so.ComponentCount; i++)
            if (so.ComponentAt(i) is IMaterialModifier mod && (mod is not Component c || c.isActiveAndEnabled))
                m = mod.GetModifiedMaterial(m ?? defaultMaterialForGraphic);
        if (alpha != null)
        {
            m ??= defaultMaterialForGraphic;
            if (m.shader.HasProperty(AlphaTextureProperty))
            {
                if (_splitAlphaMaterial == null) _splitAlphaMaterial = new Material(m);
                else _splitAlphaMaterial.CopyFrom(m);
                _splitAlphaMaterial.SetTexture(AlphaTextureProperty, alpha);
                m = _splitAlphaMaterial;
            }
        }
        return m == null || ReferenceEquals(m, _defaultMaterial) ? null : m;
    }
}
