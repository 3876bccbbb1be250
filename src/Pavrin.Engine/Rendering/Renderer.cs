// Renderers: components that draw something in world space through the cameras that show their object's
// layer, merged with the canvases of each camera by sorting layer and order (QuadBatch.Renderers.cs).
// Each renderer is one quad: the subclass says where (in its local space), with what part of which
// texture and in what colour. Depends on Material, MaterialPropertyBlock, SortingLayer and the batch.
using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the components that draw in world space. <see cref="sortingLayerID"/> (or
/// <see cref="sortingLayerName"/>) and <see cref="sortingOrder"/> place it among the canvases and other
/// renderers of a camera; <see cref="sharedMaterial"/> is what it draws with (shared with others),
/// <see cref="material"/> its own copy (made on first use), and a property block
/// (<see cref="SetPropertyBlock"/>) overrides values of the material for this renderer alone. Main thread only.
/// </summary>
[ScriptVisible(Inherited = ["enabled"])]
public abstract class Renderer : Component
{
    /// <summary>The enabled renderers in the order they were enabled (the batch reads them each frame).</summary>
    internal static List<Renderer> Enabled => EngineContext.current.renderers.enabled;
    static Material? _defaultMaterial
    {
        get => EngineContext.current.renderers.defaultMaterial;
        set => EngineContext.current.renderers.defaultMaterial = value;
    }

    /// <summary>The enabled renderers of one engine context, and their default material.</summary>
    internal sealed class Shared
    {
        public readonly List<Renderer> enabled = new();
        public Material? defaultMaterial;
    }

    [SerializeField] int _sortingLayerID;
    [SerializeField] int _sortingOrder;
    [SerializeField] Material? _sharedMaterial;
    bool _ownsMaterial;
    MaterialPropertyBlock? _block;
    Material? _blockMaterial;
    string? _blockNamedAfter;

    /// <summary>The material renderers draw with when none is set: the default UI shader, white.</summary>
    public static Material defaultMaterial => _defaultMaterial ??= new Material(Shader.DefaultName) { name = "Default Renderer Material" };

    [ScriptMember]
    public int sortingLayerID
    {
        get => _sortingLayerID;
        set => _sortingLayerID = value;
    }

    /// <summary>The sorting layer by name; an unknown name selects the default layer.</summary>
    [ScriptMember]
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerID);
        set => _sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>Order within the sorting layer; higher draws later, over lower.</summary>
    [ScriptMember]
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The material drawn with, possibly shared with other renderers (the default one unless set).</summary>
    [ScriptMember]
    public Material sharedMaterial
    {
        get => _sharedMaterial ?? defaultMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read makes a copy of the shared material
    /// (named "… (Instance)") and draws with it from then on, so changing it touches no other renderer.
    /// A material set here is taken as this renderer's own.</summary>
    [ScriptMember]
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _sharedMaterial == null)
            {
                var shared = sharedMaterial;
                _sharedMaterial = new Material(shared) { name = shared.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _sharedMaterial;
        }
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = value != null;
        }
    }

    /// <summary>Sets the values drawn on top of the material's for this renderer (a copy is kept; null or an
    /// empty block removes them). The material itself is left as it is.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.isEmpty)
        {
            _block = null;
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(properties);
    }

    /// <summary>Fills <paramref name="properties"/> with this renderer's overrides (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (_block == null) properties.Clear();
        else properties.CopyFrom(_block);
    }

    public bool HasPropertyBlock() => _block != null;

    /// <summary>The world-space box around what it draws (a point at its position when it draws nothing).</summary>
    public Bounds bounds
    {
        get
        {
            if (!TryGetQuad(out var local, out _, out _, out _)) return new Bounds(transform.position, Vector3.Zero);
            Span<Vector3> corners = stackalloc Vector3[4];
            Corners(local, transform.localToWorldMatrix, corners);
            var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
            var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// The quad to draw, in the renderer's local space (x right, y up, the object's origin at 0): its
    /// rectangle, the part of the texture (texture coordinates, origin bottom-left; a negative width or
    /// height mirrors), the vertex colour and the texture (null: the drawn material's main texture). False
    /// when there is nothing to draw.
    /// </summary>
    private protected abstract bool TryGetQuad(out Rect local, out Rect uv, out Color color, out Texture? texture);

    /// <summary>The material the quads carry: null for the default material without overrides (drawn as
    /// the batch draws by itself), else the material, or a private copy with the property block applied.</summary>
    internal Material? drawMaterial
    {
        get
        {
            var m = sharedMaterial;
            if (_block == null) return ReferenceEquals(m, _defaultMaterial) ? null : m;
            _blockMaterial ??= new Material(m.shaderName);
            _blockMaterial.CopyFrom(m);
            if (!ReferenceEquals(_blockNamedAfter, m.name))
            {
                _blockNamedAfter = m.name;
                _blockMaterial.name = m.name + " (Properties)";
            }
            _block.ApplyTo(_blockMaterial);
            return _blockMaterial;
        }
    }

    /// <summary>Adds this renderer's quad as <paramref name="cam"/> sees it; nothing when it is behind
    /// the camera or outside its near and far planes. <paramref name="orthoWorldToScreen"/> is the
    /// camera's world-to-screen matrix when it is orthographic (exact there, and one matrix for all),
    /// null for a perspective camera, whose corners go through its projection one by one.</summary>
    internal void AddQuad(QuadList quads, Camera cam, Matrix4x4? orthoWorldToScreen)
    {
        if (!TryGetQuad(out var local, out var uv, out var color, out var texture)) return;
        AddLocalQuad(quads, cam, orthoWorldToScreen, Matrix4x4.Identity,
            new QuadVertex(new Vector2(local.xMin, local.yMin), new Vector2(uv.xMin, uv.yMin)),
            new QuadVertex(new Vector2(local.xMin, local.yMax), new Vector2(uv.xMin, uv.yMax)),
            new QuadVertex(new Vector2(local.xMax, local.yMax), new Vector2(uv.xMax, uv.yMax)),
            new QuadVertex(new Vector2(local.xMax, local.yMin), new Vector2(uv.xMax, uv.yMin)),
            color, texture);
    }

    /// <summary>Adds every quad of this renderer as <paramref name="cam"/> sees it: the one of
    /// <see cref="TryGetQuad"/>, unless the renderer draws several (text).</summary>
    internal virtual void AddQuads(QuadList quads, Camera cam, Matrix4x4? orthoWorldToScreen) => AddQuad(quads, cam, orthoWorldToScreen);

    /// <summary>Adds one quad whose corners are given in <paramref name="toLocal"/>'s space (mapped into the
    /// renderer's local space by it), with the renderer's material; nothing when it is behind the camera or
    /// outside its near and far planes.</summary>
    private protected void AddLocalQuad(QuadList quads, Camera cam, Matrix4x4? orthoWorldToScreen, in Matrix4x4 toLocal,
        QuadVertex bl, QuadVertex tl, QuadVertex tr, QuadVertex br, Color color, Texture? texture)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var toWorld = toLocal.IsIdentity ? transform.localToWorldMatrix : toLocal * transform.localToWorldMatrix;
        if (orthoWorldToScreen is { } w2s)
        {
            Corners(bl, tl, tr, br, toWorld * w2s, corners);
        }
        else
        {
            Corners(bl, tl, tr, br, toWorld, corners);
            for (var i = 0; i < 4; i++)
            {
                corners[i] = cam.WorldToScreenPoint(corners[i]);
                if (corners[i].Z <= 0) return;
            }
        }
        var near = cam.nearClipPlane;
        var far = cam.farClipPlane;
        var inDepth = false;
        for (var i = 0; i < 4; i++)
            inDepth |= corners[i].Z >= near && corners[i].Z <= far;
        if (!inDepth) return;
        var mat = drawMaterial;
        texture ??= (mat ?? sharedMaterial).mainTexture;
        quads.SetLocalToScreen(Matrix4x4.Identity);
        quads.SetMaterial(mat);
        quads.Add(
            new QuadVertex(new Vector2(corners[0].X, corners[0].Y), bl.uv),
            new QuadVertex(new Vector2(corners[1].X, corners[1].Y), tl.uv),
            new QuadVertex(new Vector2(corners[2].X, corners[2].Y), tr.uv),
            new QuadVertex(new Vector2(corners[3].X, corners[3].Y), br.uv),
            color, texture);
        quads.SetMaterial(null);
    }

    static void Corners(QuadVertex bl, QuadVertex tl, QuadVertex tr, QuadVertex br, in Matrix4x4 m, Span<Vector3> corners)
    {
        corners[0] = Vector3.Transform(new Vector3(bl.position, 0), m);
        corners[1] = Vector3.Transform(new Vector3(tl.position, 0), m);
        corners[2] = Vector3.Transform(new Vector3(tr.position, 0), m);
        corners[3] = Vector3.Transform(new Vector3(br.position, 0), m);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right of a local rectangle through <paramref name="m"/>.</summary>
    static void Corners(Rect local, in Matrix4x4 m, Span<Vector3> corners)
    {
        corners[0] = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0), m);
    }

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        QuadBatch.EnsureHooked();
    }

    protected internal override void OnDisable() => Enabled.Remove(this);
}
