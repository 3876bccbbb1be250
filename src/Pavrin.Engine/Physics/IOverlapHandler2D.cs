namespace Engine;

/// <summary>
/// A component that hears the overlaps of its scene object's colliders when one of the two is a trigger.
/// Called after the physics step that saw the change (never from inside the solver), on the main thread,
/// for enabled components on active objects; the argument is the other collider.
/// </summary>
public interface IOverlapHandler2D
{
    /// <summary>Another collider began to overlap one of this object's colliders.</summary>
    void OnOverlapEnter2D(Collider2D other);

    /// <summary>Each physics step while the overlap lasts, from the step after the enter on.</summary>
    void OnOverlapStay2D(Collider2D other);

    /// <summary>The overlap ended: the colliders parted, or one of them was disabled or destroyed.</summary>
    void OnOverlapExit2D(Collider2D other);
}
