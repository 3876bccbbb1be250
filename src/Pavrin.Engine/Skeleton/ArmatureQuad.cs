using System.Numerics;

namespace Engine;

/// <summary>One image of the current pose: corners bottom-left, top-left, top-right, bottom-right of the
/// image in the armature's space (data units, flips applied), its texture coordinates, colour and texture.</summary>
internal readonly record struct ArmatureQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color color, Texture2D texture);
