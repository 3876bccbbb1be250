using Pavrin.Lua;

namespace Framework;

/// <summary>The numbers of the UI root's seven layers, bottom to top; scripts see every member.</summary>
[LuaExpose]
public static class UILayerName
{
    public const int SceneMovie = 0;
    public const int Base = 1;
    public const int View = 2;
    public const int Top = 3;
    public const int Tips = 4;
    public const int Mask = 5;
    public const int Warn = 6;

    /// <summary>Every layer number in drawing order (0 to 6); the manager creates the layers by walking it.</summary>
    public static int[] AllName = [SceneMovie, Base, View, Top, Tips, Mask, Warn];
}
