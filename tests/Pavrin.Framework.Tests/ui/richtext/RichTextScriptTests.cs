/*
 * Drives the rich text, the grey filter and the colour filter from Lua instead of C#. Each test
 * gets a fresh state with rich as a global, runs a chunk, and reads the outcome from the scene's
 * objects or from Lua globals such as heard. Dispose closes the state before the base fixture is
 * taken down.
 */
using System.Numerics;
using Engine;
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.ui.richtext;

/// <summary>Rich text and the colour filters as scripts use them, in a real Lua state.</summary>
public sealed class RichTextScriptTests : RichTextScene
{
    readonly LuaState _lua;

    public RichTextScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
        _lua["rich"] = rich;
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_script_sets_the_mark_up_through_the_text_property_and_hears_link_clicks_with_type_and_value()
    {
        // The listener gets its owner first, then the stored arguments, then the link's type and
        // value, which gives "owner,stored,page,lesson-3".
        _lua.DoStringOrThrow("""
            heard = {}
            owner = { name = 'owner' }
            function onLink(self, tag, kind, value) heard[#heard + 1] = self.name .. ',' .. tag .. ',' .. kind .. ',' .. value end
            rich.text = '<a type="page" value="lesson-3">GO</a>'
            rich:AddLinkListener(onLink, owner, { 'stored' })
            """);
        Assert.Equal("GO", rich.outputText);
        Click(new Vector2(15, 180));
        Assert.Equal("owner,stored,page,lesson-3", _lua.GetTable("heard")![1]);

        _lua.DoStringOrThrow("rich:RemoveLinkListener(onLink, owner)");
        Click(new Vector2(15, 180));
        // The one entry is from the first click, so the removed listener did not hear the second.
        Assert.Equal(1, _lua.GetTable("heard")!.Length);
    }

    [Fact]
    public void Bad_mark_up_set_by_a_script_is_a_Lua_error_naming_the_fault()
    {
        // The setter's exception crosses Lua as a LuaException whose message still names the
        // missing attribute.
        var e = Assert.Throws<LuaException>(() => _lua.DoStringOrThrow("rich.text = '<quad type=\"a\" value=\"b\"/>'"));
        Assert.Contains("\"size\"", e.Message);
    }

    [Fact]
    public void A_script_greys_and_colours_a_subtree_with_the_filters()
    {
        var image = new SceneObject("Icon", new RectTransform()).AddComponent<Image>();
        image.transform.SetParent(rich.transform, false);
        _lua["panel"] = rich.sceneObject;
        _lua.DoStringOrThrow("""
            local grey = panel:AddComponent(Framework.UIGrayFilter)
            local tint = panel:AddComponent(Framework.UIAddColorFilter)
            tint:SetAddColor(Color(1, 0.5, 0.5, 1))
            grey.enabled = false
            Framework.RenderUtil.AdjustRendererColor(panel, 1, 1, 1, 1)
            """);
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
        // UIGray remains after the filter is off, which shows that the grey did reach the child
        // image.
        Assert.NotNull(image.GetComponent<UIGray>());
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), image.color);
    }
}
