namespace Engine;

/// <summary>
/// The tints of a selectable UI element in each of its states, how strongly they are applied and how long
/// a change of state takes to fade in. A plain value: copies are independent.
/// </summary>
public record struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Factor the state colour is multiplied by (1 leaves it as it is).</summary>
    public float colorMultiplier;

    /// <summary>Seconds a change of state takes to reach its new colour.</summary>
    public float fadeDuration;

    /// <summary>White when normal, light grey when highlighted or selected, darker grey when pressed, and that
    /// darker grey at half alpha when disabled; multiplier 1, fade 0.1 seconds. A new copy on every read.</summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}
