using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the <see cref="ArmatureComponent"/> of its object in the world, through the cameras that show its
/// layer, placed among canvases and other renderers by its sorting layer and order: its images in slot
/// order, one data unit being the data's armature scale in world units (0.01 by default), in the object's
/// local xy plane, tinted by <see cref="color"/>. Draws nothing while the armature is disabled or has no
/// data. Main thread only.
/// </summary>
public sealed class ArmatureRenderer : Renderer
{
    [SerializeField] Color _color = Color.white;

    /// <summary>The tint, multiplied with every slot's colour.</summary>
    public Color color
    {
        get => _color;
        set => _color = value;
    }

    ArmatureComponent? Armature() => GetComponent<ArmatureComponent>() is { isActiveAndEnabled: true } a ? a : null;

    private protected override bool TryGetQuad(out Rect local, out Rect uv, out Color color, out Texture? texture)
    {
        // The box around every image, for bounds; the images are added one by one in AddQuads.
        (local, uv, color, texture) = (default, new Rect(0, 0, 1, 1), _color, null);
        if (Armature() is not { } armature) return false;
        var pose = armature.PoseQuads();
        if (pose.Count == 0) return false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in pose)
        {
            min = Vector2.Min(min, Vector2.Min(Vector2.Min(q.bl, q.tl), Vector2.Min(q.tr, q.br)));
            max = Vector2.Max(max, Vector2.Max(Vector2.Max(q.bl, q.tl), Vector2.Max(q.tr, q.br)));
        }
        var s = armature.UnitScale(null);
        local = Rect.FromMinMax(min * s, max * s);
        return true;
    }

    internal override void AddQuads(QuadList quads, Camera cam, Matrix4x4? orthoWorldToScreen)
    {
        if (Armature() is not { } armature) return;
        var pose = armature.PoseQuads();
        if (pose.Count == 0) return;
        var s = armature.UnitScale(null);
        var toLocal = Matrix4x4.CreateScale(s, s, 1);
        foreach (var q in pose)
        {
            var uv = q.uv;
            AddLocalQuad(quads, cam, orthoWorldToScreen, toLocal,
                new QuadVertex(q.bl, new Vector2(uv.xMin, uv.yMin)),
                new QuadVertex(q.tl, new Vector2(uv.xMin, uv.yMax)),
                new QuadVertex(q.tr, new Vector2(uv.xMax, uv.yMax)),
                new QuadVertex(q.br, new Vector2(uv.xMax, uv.yMin)),
                q.color * _color, q.texture);
        }
    }
}
