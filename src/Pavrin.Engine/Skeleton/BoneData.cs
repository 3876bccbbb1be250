namespace Engine;

/// <summary>A bone of an armature as authored: its parent (an earlier bone, or none for a root) and its
/// setup pose relative to the parent, in data units (y up, rotation in degrees counter-clockwise).</summary>
public sealed class BoneData
{
    internal BoneData(string name, int parent, float x, float y, float rotation, float scaleX, float scaleY)
    {
        this.name = name;
        this.parent = parent;
        this.x = x;
        this.y = y;
        this.rotation = rotation;
        this.scaleX = scaleX;
        this.scaleY = scaleY;
    }

    public string name { get; }

    /// <summary>Index of the parent bone (always lower than this bone's), or -1 for a root bone.</summary>
    public int parent { get; }

    public float x { get; }

    public float y { get; }

    public float rotation { get; }

    public float scaleX { get; }

    public float scaleY { get; }
}
