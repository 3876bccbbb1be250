using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Screen measurements recorded once at startup by the <see cref="Starter"/>: the screen in pixels, the
/// screen point where the preferred area's corner lands, and the aspect clamped to the configured range.
/// Plain storage, 0 until written; scripts read and write all five.
/// </summary>
[LuaExpose]
public static class ScreenUtil
{
    static float _preferWidth;
    static float _preferHeight;
    static float _width;
    static float _height;
    static float _preferAspect;

    /// <summary>Screen x, in pixels, of the right edge of the preferred area.</summary>
    public static float PreferWidth { get => _preferWidth; set => _preferWidth = value; }

    /// <summary>Screen y, in pixels, of the top edge of the preferred area.</summary>
    public static float PreferHeight { get => _preferHeight; set => _preferHeight = value; }

    /// <summary>Screen width in pixels.</summary>
    public static float Width { get => _width; set => _width = value; }

    /// <summary>Screen height in pixels.</summary>
    public static float Height { get => _height; set => _height = value; }

    /// <summary>The screen's aspect limited to the configured range.</summary>
    public static float PreferAspect { get => _preferAspect; set => _preferAspect = value; }
}
