using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Sets colours of drawn things from four channels, 0 to 1. Main thread only.</summary>
[LuaExpose]
public static class ColorUtil
{
    /// <summary>Sets the image's colour to (r, g, b, a).</summary>
    public static void SetColor(Image target, float r, float g, float b, float a) => target.color = new Color(r, g, b, a);

    /// <summary>Sets the text's colour to (r, g, b, a); colour tags in the text still win over it.</summary>
    public static void SetColor(Text target, float r, float g, float b, float a) => target.color = new Color(r, g, b, a);

    /// <summary>Sets the sprite renderer's colour (its tint) to (r, g, b, a).</summary>
    public static void SetColor(SpriteRenderer target, float r, float g, float b, float a) => target.color = new Color(r, g, b, a);

    /// <summary>Sets the world-space text's colour to (r, g, b, a); colour tags in the text still win over it.</summary>
    public static void SetColor(TextMesh target, float r, float g, float b, float a) => target.color = new Color(r, g, b, a);
}
