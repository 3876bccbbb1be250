/*
 * Turns the setup pose and the playing animation into bone matrices, slot states and a list of
 * image quads, worked out on demand and kept until something changes. The readers all go through
 * EnsurePose, which resizes the caches when the data object changes and runs ComputePose when the
 * dirty flag is set. Code that changes anything the pose depends on, such as a flip, must
 * therefore call MarkPoseDirty, or readers keep getting the previous pose. The bone and slot
 * arrays share their indices with the data's lists.
 */
using System.Numerics;

namespace Engine;

public sealed partial class ArmatureComponent
{
    /// <summary>
    /// The data the arrays below were sized for, compared by reference.
    /// </summary>
    ArmatureData? _poseOf;
    bool _poseDirty = true;
    (float x, float y, float rotation, float scaleX, float scaleY)[] _boneLocal = [];
    Matrix3x2[] _boneWorld = [];
    (string? attachment, Color color)[] _slotState = [];
    /// <summary>
    /// One list, cleared and refilled at each recompute, so a caller of PoseQuads must not keep it
    /// across frames.
    /// </summary>
    readonly List<ArmatureQuad> _quads = new();

    internal void MarkPoseDirty() => _poseDirty = true;

    /// <summary>The bone of that name as the current pose has it, or null when there is no such bone.</summary>
    public BonePose? GetBone(string name)
    {
        var data = EnsurePose();
        var i = data?.BoneIndex(name) ?? -1;
        if (i < 0) return null;
        var (x, y, r, sx, sy) = _boneLocal[i];
        // M31 and M32 are the matrix's translation, which is where the bone's own origin lands.
        var w = _boneWorld[i];
        return new BonePose(name, x, y, r, sx, sy, new Vector2(w.M31, w.M32));
    }

    /// <summary>The slot of that name as the current pose has it, or null when there is no such slot.</summary>
    public SlotPose? GetSlot(string name)
    {
        var data = EnsurePose();
        var i = data?.SlotIndex(name) ?? -1;
        if (i < 0) return null;
        return new SlotPose(name, _slotState[i].attachment, _slotState[i].color);
    }

    /// <summary>The images of the current pose in draw order (empty without data).</summary>
    internal List<ArmatureQuad> PoseQuads()
    {
        EnsurePose();
        return _quads;
    }

    /// <summary>Data units to the drawer's local units: world units, or canvas units in a canvas (which shows
    /// one world unit as its reference pixels per unit).</summary>
    internal float UnitScale(Canvas? canvas)
    {
        var s = skeletonData?.armatureScale ?? SkeletonData.DefaultArmatureScale;
        return canvas != null ? s * canvas.referencePixelsPerUnit : s;
    }

    ArmatureData? EnsurePose()
    {
        var data = armatureData;
        if (data == null)
        {
            // Forgetting the data makes the same object count as new when it comes back, which
            // forces a recompute.
            _poseOf = null;
            _quads.Clear();
            return null;
        }
        if (!ReferenceEquals(data, _poseOf))
        {
            _poseOf = data;
            _boneLocal = new (float, float, float, float, float)[data.bones.Count];
            _boneWorld = new Matrix3x2[data.bones.Count];
            _slotState = new (string?, Color)[data.slots.Count];
            _poseDirty = true;
        }
        if (_poseDirty) ComputePose(data);
        return data;
    }

    void ComputePose(ArmatureData data)
    {
        _poseDirty = false;
        var state = animation.lastAnimationState;
        // A state made for other data is ignored, since its timelines index another armature's
        // bones; the setup pose shows instead.
        var anim = state != null && ReferenceEquals(state.armatureData, data) ? state.animationData : null;
        var t = state?.currentTime ?? 0;
        // Starting again from the setup values keeps the offsets added below from piling up frame
        // after frame.
        for (var i = 0; i < data.bones.Count; i++)
        {
            var b = data.bones[i];
            _boneLocal[i] = (b.x, b.y, b.rotation, b.scaleX, b.scaleY);
        }
        for (var i = 0; i < data.slots.Count; i++) _slotState[i] = (data.slots[i].attachment, data.slots[i].color);
        if (anim != null)
        {
            foreach (var tl in anim.boneTimelines)
            {
                ref var local = ref _boneLocal[tl.bone];
                var move = Keyframe.Evaluate(tl.translateKeys, t, Vector4.Zero);
                var turn = Keyframe.Evaluate(tl.rotateKeys, t, Vector4.Zero);
                var scale = Keyframe.Evaluate(tl.scaleKeys, t, new Vector4(1, 1, 0, 0));
                // A setup x of 10 with a translate key of 5 gives 15; a setup scale of 2 with a
                // scale key of 1.5 gives 3.
                local = (local.x + move.X, local.y + move.Y, local.rotation + turn.X, local.scaleX * scale.X, local.scaleY * scale.Y);
            }
            foreach (var tl in anim.slotTimelines)
            {
                ref var slot = ref _slotState[tl.slot];
                // Colour keys replace the setup colour, so without keys it must be left alone: the
                // fallback would be all zeros.
                if (tl.colorKeys.Length > 0)
                {
                    var c = Keyframe.Evaluate(tl.colorKeys, t, default);
                    slot.color = new Color(c.X, c.Y, c.Z, c.W);
                }
                var k = AttachmentKey.IndexAt(tl.attachmentKeys, t);
                if (k >= 0) slot.attachment = tl.attachmentKeys[k].name;
            }
        }
        // One forward pass is enough because a parent's index is lower than its child's. The
        // product applies the local matrix first, then the parent's.
        for (var i = 0; i < data.bones.Count; i++)
        {
            var (x, y, r, sx, sy) = _boneLocal[i];
            var local = Affine.Compose(x, y, r, sx, sy);
            var parent = data.bones[i].parent;
            _boneWorld[i] = parent < 0 ? local : local * _boneWorld[parent];
        }
        _quads.Clear();
        var flip = new Vector2(_flipX ? -1 : 1, _flipY ? -1 : 1);
        for (var i = 0; i < data.slots.Count; i++)
        {
            var (name, color) = _slotState[i];
            if (name == null || !data.slots[i].attachments.TryGetValue(name, out var attachment)) continue;
            var image = attachment.image;
            if (image.texture is not { isDestroyed: false } texture) continue;
            var m = attachment.localMatrix * _boneWorld[data.slots[i].bone];
            var size = image.size;
            // The pivot lands on the attachment's origin: size (100, 40) with pivot (0.5, 0.5)
            // spans (-50, -20) to (50, 20).
            var min = -image.pivot * size;
            var max = min + size;
            _quads.Add(new ArmatureQuad(
                Vector2.Transform(min, m) * flip,
                Vector2.Transform(new Vector2(min.X, max.Y), m) * flip,
                Vector2.Transform(max, m) * flip,
                Vector2.Transform(new Vector2(max.X, min.Y), m) * flip,
                image.uv, color, texture));
        }
    }
}
