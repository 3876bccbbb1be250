namespace Framework;

/// <summary>The shared materials of <see cref="UIMaterialCache.GetMaterial"/>.</summary>
public enum UIMaterialType
{
    GRAY = 0,
    ETC1GRAY = 1,
    OPAQUE = 2,
    PREMULTIPLIED = 3,
    ADDITIVE = 4,
}
