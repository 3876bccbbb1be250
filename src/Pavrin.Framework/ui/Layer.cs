using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Object-layer numbers, their masks and the sorting-layer identifiers the UI uses. The identifiers
/// are looked up by name once, when the class is first used; scripts see the three of them.</summary>
[LuaExpose(OptIn = true)]
public static class Layer
{
    public const int Default = 0;
    public const int UI = 5;
    public const int DefaultMask = 1;
    public const int UIMask = 32;

    /// <summary>Identifier of the sorting layer "Default".</summary>
    [LuaMember]
    public static int SortingLayer_Default = SortingLayer.NameToID("Default");

    /// <summary>Identifier of the sorting layer "UI".</summary>
    [LuaMember]
    public static int SortingLayer_UI = SortingLayer.NameToID("UI");

    /// <summary>Identifier of the sorting layer "SceneMovie".</summary>
    [LuaMember]
    public static int SortingLayer_SceneMovie = SortingLayer.NameToID("SceneMovie");
}
