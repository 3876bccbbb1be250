using Pavrin.Lua;

namespace Framework;

/// <summary>Greys a UI subtree: put it on the subtree's root (<see cref="UIGray"/> on every graphic below).</summary>
[LuaExpose(OptIn = true)]
public sealed class UIGrayFilter : UIEffectFilter<UIGrayFilter, UIGray>
{
}
