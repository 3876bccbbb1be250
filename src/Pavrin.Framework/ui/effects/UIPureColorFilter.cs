using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Draws a UI subtree in one colour (white until <see cref="SetPureColor"/>): put it on the subtree's
/// root (<see cref="UIPureColor"/> on every graphic below).</summary>
[LuaExpose(OptIn = true)]
public sealed class UIPureColorFilter : UIEffectFilter<UIPureColorFilter, UIPureColor>
{
    Color _pureColor = Color.white;

    public Color pureColor => _pureColor;

    /// <summary>Sets the colour of this object's effect and of every child filter below, at once.</summary>
    [LuaMember]
    public void SetPureColor(Color color)
    {
        _pureColor = color;
        var effect = GetComponent<UIPureColor>();
        if (effect != null) effect.color = color;
        ForEachChildFilter(f => f.SetPureColor(color));
    }

    protected override void OnEffectAdded(UIPureColor effect) => effect.color = _pureColor;

    protected override void OnChildFilterAdded(UIPureColorFilter filter) => filter.SetPureColor(_pureColor);
}
