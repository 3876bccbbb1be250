using Pavrin.Lua;

namespace Framework;

/// <summary>Whether a load reads its files at once, inside the request (<see cref="Synchronize"/>), or in
/// the background with completion in a later frame (<see cref="Asynchronize"/>). Remote loads are always
/// in the background.</summary>
[LuaExpose]
public enum ResLoadType
{
    Synchronize = 0,
    Asynchronize = 1,
}
