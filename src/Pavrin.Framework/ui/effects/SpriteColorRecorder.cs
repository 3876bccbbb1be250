using Engine;
using Pavrin.Lua;

namespace Pavrin;

/// <summary>Keeps a colour on an object for scripts; it has no behaviour.</summary>
[LuaExpose(OptIn = true)]
public sealed class SpriteColorRecorder : Component
{
    [LuaMember]
    public Color color;
}
