namespace Engine;

/// <summary>One laid-out line: the index of its first character in the input, its height and the y of its top.</summary>
public readonly record struct LineInfo(int startCharIdx, float height, float topY);
