namespace Engine;

/// <summary>How a <see cref="Rigidbody2D"/> moves: by forces and contacts (dynamic), only by its velocity
/// (kinematic: pushes dynamic bodies, is never pushed), or not at all (static).</summary>
[ScriptVisible]
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
