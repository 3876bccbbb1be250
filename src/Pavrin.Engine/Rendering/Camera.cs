// Cameras: where the scene is seen from and where on the screen it lands. A camera looks along its
// local +z axis, with y up; orthographic cameras show orthographicSize world units above and below their
// centre. Depends on Transform, Window (for the screen size) and RenderTexture (a target instead of the
// screen). Does not draw by itself: the batch asks the cameras for their order, viewport and projection
// and draws their canvases and renderers.
namespace Engine;

/// <summary>
/// A view of the scene. Screen coordinates are pixels with the origin at the bottom-left corner of the
/// window and y up (pointer positions use the same); z in screen points is the distance in front of the
/// camera in world units. Main thread only.
/// </summary>
[ScriptVisible]
public sealed partial class Camera : Component
{
    static List<Camera> Enabled => EngineContext.current.cameras.enabled;

    /// <summary>The enabled cameras of one engine context.</summary>
    internal sealed class Shared
    {
        public readonly List<Camera> enabled = new();
    }

    [SerializeField] float _orthographicSize = 5f;
    float? _aspect;
    [SerializeField] Rect _rect = new(0, 0, 1, 1);
    [SerializeField] RenderTexture? _targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    [ScriptMember]
    public static Camera? main
    {
        get
        {
            foreach (var c in Enabled)
                if (c.sceneObject.CompareTag("MainCamera")) return c;
            return Enabled.Count > 0 ? Enabled[0] : null;
        }
    }

    /// <summary>The enabled cameras in drawing order: by depth, then in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras =>
        Enabled.Select((c, i) => (c, i)).OrderBy(p => p.c.depth).ThenBy(p => p.i).Select(p => p.c).ToArray();

    /// <summary>Fills <paramref name="into"/> with <see cref="allCameras"/> without making a new array
    /// (the batch does this every frame): a stable insertion sort, cameras are few.</summary>
    internal static void CopyInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in Enabled)
        {
            var i = into.Count;
            into.Add(c);
            for (; i > 0 && into[i - 1].depth.CompareTo(c.depth) > 0; i--) into[i] = into[i - 1];
            into[i] = c;
        }
    }

    [ScriptMember]
    [field: SerializeField] public bool orthographic { get; set; } = true;

    /// <summary>Half the height of the view in world units (orthographic cameras).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The size is 0 or less.</exception>
    [ScriptMember]
    public float orthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "orthographic size must be above 0");
            _orthographicSize = value;
        }
    }

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    [ScriptMember]
    [field: SerializeField] public float fieldOfView { get; set; } = 60f;

    [ScriptMember]
    [field: SerializeField] public float nearClipPlane { get; set; } = 0.3f;

    [ScriptMember]
    [field: SerializeField] public float farClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    [ScriptMember]
    [field: SerializeField] public float depth { get; set; }

    [ScriptMember]
    [field: SerializeField] public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    [ScriptMember]
    [field: SerializeField] public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of the object layers this camera shows (bit n for layer n); all by default.</summary>
    [ScriptMember]
    [field: SerializeField] public int cullingMask { get; set; } = -1;

    /// <summary>Width over height of the viewport in pixels, unless set; <see cref="ResetAspect"/> goes back to that.</summary>
    [ScriptMember]
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? pixelWidth / pixelHeight : 1f);
        set => _aspect = value;
    }

    [ScriptMember]
    public void ResetAspect() => _aspect = null;

    /// <summary>The viewport as fractions of the screen (0, 0, 1, 1 is the whole screen).</summary>
    public Rect rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>The viewport in pixels (origin bottom-left) of the screen, or of the target texture.</summary>
    public Rect pixelRect => new(_rect.x * targetWidth, _rect.y * targetHeight, _rect.width * targetWidth, _rect.height * targetHeight);

    [ScriptMember]
    public float pixelWidth => _rect.width * targetWidth;

    [ScriptMember]
    public float pixelHeight => _rect.height * targetHeight;

    /// <summary>The render texture this camera draws into instead of the screen (null: the screen; a
    /// destroyed one counts as none). Its viewport and screen points are then pixels of the texture.</summary>
    public RenderTexture? targetTexture
    {
        get => _targetTexture is { isDestroyed: false } ? _targetTexture : null;
        set => _targetTexture = value;
    }

    int targetWidth => targetTexture?.width ?? Window.Width;

    int targetHeight => targetTexture?.height ?? Window.Height;

    /// <summary>Whether objects on that layer are drawn by this camera.</summary>
    public bool Shows(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);
}
