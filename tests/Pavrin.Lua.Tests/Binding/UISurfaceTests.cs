/*
 * Sets properties of UI components from Lua and reads them back in the same script, so each value
 * has passed through the component's own setter. WithUiObject supplies a fresh scene object with a
 * RectTransform as `go` and returns whatever the script body returns. The texture test calls its
 * function directly because it needs a second argument.
 */
using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>The engine's UI types as scripts reach them: the members scripts set, and that each write lands
/// on the component (through its own rules, such as clamping).</summary>
public sealed class UISurfaceTests : LuaFixture
{
    /// <summary>
    /// Wraps the body in a Lua function of one parameter, `go`. The body must therefore contain its
    /// own `return`, and the results come back in that order, with numbers as doubles.
    /// </summary>
    object?[] WithUiObject(string body)
    {
        var so = new SceneObject("Ui", new RectTransform());
        using var f = (LuaFunction)Eval("return function(go) " + body + " end")!;
        return f.CallOrThrow(so);
    }

    [Fact]
    public void TextAndImagesTakeTheirValuesFromScripts()
    {
        // The subtraction checks a default: an untouched Text has font size 14, so the last result
        // is 0.
        Assert.Equal(["你好 <b>x</b>", 32.0, 1.0, 1.0, 0.0, 0.0], WithUiObject(
            "local t = go:AddComponent(Engine.Text) t.text = '你好 <b>x</b>' t.fontSize = 32 t.color = Color(1, 0, 0, 1) " +
            "return t.text, t.fontSize, t.color.r, t.color.a, t.color.g, Engine.SceneObject('other'):AddComponent(Engine.Text).fontSize - 14"));
        // A fill amount of 2 is clamped to 1, the enum value reads back as the number 3, and an
        // unset sprite compares equal to nil.
        Assert.Equal([1.0, 3.0, true, 0.0], WithUiObject(
            "local i = go:AddComponent(Engine.Image) i.fillAmount = 2 i.type = Engine.Image.Type.Filled " +
            "return i.fillAmount, i.type, i.sprite == nil, i.color.b - 1"));
    }

    [Fact]
    public void RectTransformsSlidersAndButtonsAreSetFromScripts()
    {
        // The slider's 5 reads back as 1, the upper end of its default range.
        Assert.Equal([10.0, 40.0, 0.0, 1.0, 0.25, 1.0, false], WithUiObject(
            "local rt = go.transform rt.anchoredPosition = Vector2(10, 20) rt.sizeDelta = Vector2(40, 50) " +
            "rt.anchorMin = Vector2(0, 0) rt.anchorMax = Vector2(1, 1) rt.pivot = Vector2(0.25, 0.5) " +
            "local s = Engine.SceneObject('s'):AddComponent(Engine.Slider) s.value = 5 " +
            "local b = Engine.SceneObject('b'):AddComponent(Engine.Button) b.interactable = false " +
            "return rt.anchoredPosition.x, rt.sizeDelta.x, rt.anchorMin.x, rt.anchorMax.y, rt.pivot.x, s.value, b.interactable"));
    }

    [Fact]
    public void TextureSizesAreReadByScripts()
    {
        var tex = new Texture2D(8, 4);
        using var f = (LuaFunction)Eval("return function(go, t) local r = go:AddComponent(Engine.RawImage) r.texture = t " +
            "return r.texture.width, r.texture.height end")!;
        // Width and height differ, so swapping them would show.
        Assert.Equal([8.0, 4.0], f.CallOrThrow(new SceneObject("Raw", new RectTransform()), tex));
        EngineObject.DestroyImmediate(tex);
    }
}
