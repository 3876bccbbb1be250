using Pavrin.Lua;

namespace Pavrin;

/// <summary>The photo sources passed to the photo service.</summary>
[LuaExpose]
public static class TakePhotoType
{
    public static readonly string SelectFromPhone = "SelectFromPhone";
    public static readonly string TakePhoto = "TakePhoto";
}
