using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>Multiplies the colours of a UI subtree by one colour (white until <see cref="SetAddColor"/>): put it
/// on the subtree's root (<see cref="UIAddColor"/> on every graphic below).</summary>
[LuaExpose(OptIn = true)]
public sealed class UIAddColorFilter : UIEffectFilter<UIAddColorFilter, UIAddColor>
{
    Color _addColor = Color.white;

    public Color addColor => _addColor;

    /// <summary>Sets the colour of this object's effect and of every child filter below, at once.</summary>
    [LuaMember]
    public void SetAddColor(Color addColor)
    {
        _addColor = addColor;
        var effect = GetComponent<UIAddColor>();
        if (effect != null) effect.addColor = addColor;
        ForEachChildFilter(f => f.SetAddColor(addColor));
    }

    protected override void OnEffectAdded(UIAddColor effect) => effect.addColor = _addColor;

    protected override void OnChildFilterAdded(UIAddColorFilter filter) => filter.SetAddColor(_addColor);
}
