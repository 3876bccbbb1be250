/*
 * Runs Lua chunks against the UI root and compares what they return with C# values. The
 * constructor opens one Lua state per test, each test builds its manager with MakeManager before
 * running a chunk, and the chunk finds that manager through `UILayerManager.instance`. Numbers
 * come back from Lua as doubles, so the expected values are written or cast as doubles.
 */
using Engine;
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.ui;

/// <summary>The UI root as scripts reach it, in a real Lua state.</summary>
public sealed class UILayerScriptTests : UIFixture
{
    readonly LuaState _lua;

    public UILayerScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    public override void Dispose()
    {
        // The state closes before the base fixture tears down, the reverse of the order in which
        // they were set up.
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Scripts_fit_the_root_place_views_and_read_and_write_the_screen_values()
    {
        MakeManager(2400, 1000);
        var result = _lua.DoStringOrThrow("""
            local m = Framework.UILayerManager.instance
            m:SetPreferResolution(1.3333334, 2.2222223)
            local view = m:GetLayer(Framework.UILayerName.AllName[2])
            local go = Engine.SceneObject('ScriptView')
            view:AddChild(go.transform, false)
            view:SetAsFirstSibling(go.transform)
            view:SetAsLastSibling(go.transform)
            local parent = go.transform.parent.name
            view:RemoveChild(go.transform)
            view:SetFillWidth(0, 1)
            view:SetFillHeight(0, 1)
            m:SetCanvasToPreferResolution(m:GetCanvas())
            Framework.ScreenUtil.PreferAspect = 1.5
            local ok = pcall(function() return m:GetLayer(7) end)
            return parent, go.transform.parent == nil, view:GetTransform().name, math.floor(m.width + 0.5), m.height,
              m.camera.name, Framework.ScreenUtil.PreferAspect, ok,
              Framework.Layer.SortingLayer_UI, Framework.Layer.SortingLayer_SceneMovie, Framework.Layer.SortingLayer_Default
            """);
        // 2400 × 1000 has aspect 2.4, so at height 720 the width is 720 × 2.4 = 1728. `AllName[2]`
        // is View because the array counts from 0 even in Lua, and `ok` is false because
        // GetLayer(7) is past the last layer, 6.
        Assert.Equal<object?>(["View", true, "View", 1728.0, 720.0, "UICamera", 1.5, false,
            (double)SortingLayer.NameToID("UI"), (double)SortingLayer.NameToID("SceneMovie"), 0.0], result);
        Assert.Equal(1.5f, ScreenUtil.PreferAspect);
    }

    [Fact]
    public void Each_named_layer_number_gives_the_layer_of_that_name()
    {
        MakeManager(1280, 720);
        // A mismatch puts "name is layer n" into the joined string, so a failed assertion shows
        // which name went wrong.
        var result = _lua.DoStringOrThrow("""
            local names, all = {}, {}
            for _, name in ipairs({ 'SceneMovie', 'Base', 'View', 'Top', 'Tips', 'Mask', 'Warn' }) do
                names[#names + 1] = Framework.UILayerManager.instance:GetLayer(Framework.UILayerName[name]):GetTransform().name == name
                    and name or (name .. ' is layer ' .. tostring(Framework.UILayerName[name]))
            end
            for i = 0, Framework.UILayerName.AllName.Length - 1 do all[#all + 1] = Framework.UILayerName.AllName[i] end
            return table.concat(names, ','), table.concat(all, ',')
            """);
        Assert.Equal(["SceneMovie,Base,View,Top,Tips,Mask,Warn", "0,1,2,3,4,5,6"], result);
    }
}
