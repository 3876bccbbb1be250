using System.Numerics;

namespace Engine;

/// <summary>A bone as the current pose has it: its animated values relative to its parent (data units,
/// degrees) and its origin in the armature's space (data units, before the flips).</summary>
public readonly record struct BonePose(string name, float x, float y, float rotation, float scaleX, float scaleY, Vector2 armaturePosition);
