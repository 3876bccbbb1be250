namespace Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector: as a force over the next step, or as
/// an impulse (a change of momentum) at once.</summary>
[ScriptVisible]
public enum ForceMode2D
{
    Force = 0,
    Impulse = 1,
}
