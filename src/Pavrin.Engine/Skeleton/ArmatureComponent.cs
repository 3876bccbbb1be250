// The skeletal-animation runtime: skeleton data (".ske.json", parsed by SkeletonDataReader into
// ArmatureData), the armature component that plays its animations (ArmatureAnimation) and raises
// "start", "loopComplete" and "complete", and the two drawers that put its images into the quad batch:
// ArmatureGraphic in a canvas, ArmatureRenderer in the world. No meshes, no inverse kinematics, no
// blending between animations: one animation plays at a time, images are rectangles.
namespace Engine;

/// <summary>
/// A skeletal animation on a scene object. It is built from <see cref="skeletonData"/> (prepared on first
/// use unless a factory did before), plays <see cref="animationName"/> when it wakes (when
/// <see cref="autoPlay"/>), advances every frame by the scaled frame time, and is drawn by the drawer on its
/// object: an <see cref="ArmatureGraphic"/> on a <see cref="RectTransform"/> (in a canvas, among its
/// siblings), otherwise an <see cref="ArmatureRenderer"/> (in the world, by sorting layer and order); one is
/// added when it wakes if neither is there. <see cref="flipX"/> and <see cref="flipY"/> mirror the armature
/// about its origin. Main thread only.
/// </summary>
public sealed partial class ArmatureComponent : Component
{
    /// <summary>The data the armature is built from.</summary>
    public SkeletonData? skeletonData;

    [SerializeField] string? _animationName;
    [SerializeField] int _playTimes = -1;
    [SerializeField] bool _autoPlay = true;
    [SerializeField] float _timeScale = 1f;
    [SerializeField] bool _flipX;
    [SerializeField] bool _flipY;

    public ArmatureComponent() => animation = new ArmatureAnimation(this);

    /// <summary>The armature's animation player.</summary>
    public ArmatureAnimation animation { get; }

    /// <summary>The animation played when the armature wakes (null or empty: the data's default one).</summary>
    public string? animationName
    {
        get => _animationName;
        set => _animationName = value;
    }

    /// <summary>The loops played when the armature wakes (0: for ever; below 0: the animation's own count).</summary>
    public int playTimes
    {
        get => _playTimes;
        set => _playTimes = value;
    }

    /// <summary>Whether the armature plays <see cref="animationName"/> when it wakes.</summary>
    public bool autoPlay
    {
        get => _autoPlay;
        set => _autoPlay = value;
    }

    /// <summary>Multiplies the frame time the animation advances by (0 holds it; below 0 counts as 0).</summary>
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value;
    }

    /// <summary>Mirrors the armature left to right about its origin.</summary>
    public bool flipX
    {
        get => _flipX;
        set
        {
            if (_flipX == value) return;
            _flipX = value;
            MarkPoseDirty();
        }
    }

    /// <summary>Mirrors the armature top to bottom about its origin.</summary>
    public bool flipY
    {
        get => _flipY;
        set
        {
            if (_flipY == value) return;
            _flipY = value;
            MarkPoseDirty();
        }
    }

    /// <summary>The parsed data (prepared now if nothing did before), or null without data or when it does not parse.</summary>
    public ArmatureData? armatureData => skeletonData is { isDestroyed: false } d ? d.armatureData : null;

    protected internal override void Awake()
    {
        if (GetComponent<ArmatureGraphic>() == null && GetComponent<ArmatureRenderer>() == null)
        {
            if (transform is RectTransform) AddComponent<ArmatureGraphic>();
            else AddComponent<ArmatureRenderer>();
        }
        if (_autoPlay && skeletonData != null) animation.Play(_animationName, _playTimes);
    }

    protected internal override void Update()
    {
        var dt = Time.deltaTime * _timeScale;
        animation.Advance(dt > 0 ? dt : 0);
    }

    internal string DescribeForLog() => isDestroyed || !IsAlive(this) ? "(destroyed)" : "\"" + sceneObject.name + "\"";
}
