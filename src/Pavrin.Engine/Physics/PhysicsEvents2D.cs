namespace Engine;

/// <summary>Which events of a contact a handler wants (<see cref="IContactHandler2D.contactEvents"/>).</summary>
[Flags]
public enum PhysicsEvents2D
{
    None = 0,
    Enter = 1,
    Stay = 2,
    Exit = 4,
    All = Enter | Stay | Exit,
}
