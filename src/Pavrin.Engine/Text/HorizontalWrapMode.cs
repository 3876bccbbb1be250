namespace Engine;

/// <summary>What a line longer than the rectangle's width does: wrap onto the next line, or run past the edge.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
