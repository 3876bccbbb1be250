namespace Engine;

/// <summary>A slot as the current pose has it: the attachment shown (null: none) and its colour.</summary>
public readonly record struct SlotPose(string name, string? attachment, Color color);
