/*
 * Builds small panel trees with the helpers of EffectScene, greys them through UIGrayFilter and
 * reads back what each graphic holds and draws. A graphic on a default material has its material
 * property swapped for a shared grey one. One with a custom material keeps it there, and only
 * materialForRendering turns into a grey copy. Those copies are counted in the static
 * GrayMaterials.list, so the tests compare counts after filters are disabled and objects
 * destroyed. GreyFromParent and ParentFilter, at the end, reach the filter on a graphic's parent.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>The grey filter over a UI subtree: material swaps, grey copies of custom materials and their
/// sharing, children that come and go, and everything given back on disable.</summary>
public sealed class UIGrayFilterTests : EffectScene
{
    [Fact]
    public void Greying_a_panel_swaps_default_materials_leaves_custom_ones_and_disabling_restores_them()
    {
        var panel = Panel("Panel");
        var a = ImageIn("A", panel.transform);
        var row = Panel("Row", panel.transform);
        var b = ImageIn("B", row.transform);
        var custom = Greyable();
        var c = ImageIn("C", row.transform, material: custom);

        var filter = panel.AddComponent<UIGrayFilter>();

        Assert.Same(UIMaterialCache.grayMaterial, a.material);
        Assert.Same(UIMaterialCache.grayMaterial, b.material);
        Assert.Same(custom, c.material);
        // The test put a filter on the panel alone; the nested row has been given its own.
        Assert.NotNull(row.GetComponent<UIGrayFilter>());
        Assert.Null(panel.GetComponent<UIGray>()); // the panel has no graphic
        // The custom material stays on the graphic, and the keyword is set on a separate copy, so
        // other users of the custom material do not turn grey.
        var grey = c.materialForRendering;
        Assert.NotSame(custom, grey);
        Assert.True(grey.IsKeywordEnabled(GrayMaterials.GrayKeyword));
        Assert.False(custom.IsKeywordEnabled(GrayMaterials.GrayKeyword));

        filter.enabled = false;

        Assert.Same(Graphic.defaultGraphicMaterial, a.material);
        Assert.Same(Graphic.defaultGraphicMaterial, b.material);
        Assert.Same(custom, c.material);
        Assert.Same(custom, c.materialForRendering);
        // The image was the only user of the copy, so disabling the filter destroys it and empties
        // the list.
        Assert.True(grey.isDestroyed);
        Assert.Empty(GrayMaterials.list);
        // UIGray stays on the graphic, switched off rather than removed.
        Assert.False(a.GetComponent<UIGray>()!.enabled);

        filter.enabled = true;
        Assert.Same(UIMaterialCache.grayMaterial, b.material);
        Assert.True(c.materialForRendering.IsKeywordEnabled(GrayMaterials.GrayKeyword));
    }

    [Fact]
    public void Two_graphics_with_one_custom_material_share_a_grey_copy_until_the_last_stops_being_grey()
    {
        var custom = Greyable();
        // Each image has a parent of its own, so that one filter can be turned off while the other
        // stays on.
        var first = ImageIn("First", Panel("P1").transform, material: custom);
        var second = ImageIn("Second", Panel("P2").transform, material: custom);
        first.GreyFromParent();
        second.GreyFromParent();
        QuadBatch.Collect();

        var copy = Assert.Single(GrayMaterials.list);
        Assert.Equal(2, copy.count);
        Assert.Same(copy.customMat, first.materialForRendering);
        Assert.Same(copy.customMat, second.materialForRendering);
        Assert.Equal(2, copy.count); // reading the rendering material again takes no new reference
        Assert.Contains(QuadBatch.lastFrameQuads, q => ReferenceEquals(q.material, copy.customMat));

        // The count drops from 2 to 1 at once, with no frame in between, and the copy has to
        // survive because the second image still uses it.
        first.ParentFilter().enabled = false;
        Assert.Equal(1, copy.count);
        Assert.False(copy.customMat!.isDestroyed);

        second.ParentFilter().enabled = false;
        Assert.True(copy.customMat.isDestroyed);
        Assert.Empty(GrayMaterials.list);
    }

    [Fact]
    public void A_grey_copy_is_given_back_when_its_graphic_is_destroyed_or_the_filter_flips_every_frame()
    {
        var custom = Greyable();
        var panel = Panel("Panel");
        var kept = ImageIn("Kept", panel.transform, material: custom);
        var doomed = ImageIn("Doomed", panel.transform, material: custom);
        var filter = panel.AddComponent<UIGrayFilter>();
        // Even passes turn the filter off and odd ones turn it on, each followed by a frame and a
        // draw. Ten rounds that each leaked a reference would leave a count above the two expected
        // below.
        for (var i = 0; i < 20; i++)
        {
            filter.enabled = i % 2 == 1;
            Frames(1);
            QuadBatch.Collect();
        }
        filter.enabled = true;
        Frames(1);
        QuadBatch.Collect();
        Assert.Equal(2, Assert.Single(GrayMaterials.list).count);

        // Destruction waits for the end of the frame, so a frame has to run before the count can
        // fall from 2 to 1.
        EngineObject.Destroy(doomed.sceneObject);
        Frames(1);
        QuadBatch.Collect();
        var copy = Assert.Single(GrayMaterials.list);
        Assert.Equal(1, copy.count);

        EngineObject.Destroy(panel);
        Frames(1);
        Assert.True(copy.customMat!.isDestroyed);
        Assert.Empty(GrayMaterials.list);
        // The copy goes with its last user, but the source material belongs to the caller and must
        // outlive it.
        Assert.False(custom.isDestroyed);
    }

    [Fact]
    public void A_custom_material_without_the_grey_switch_is_left_untouched()
    {
        // This is a separate instance on the default shader, so it is treated as custom and not
        // swapped for the shared grey material.
        var plain = new Material(Shader.DefaultName) { name = "Plain" };
        var image = ImageIn("Plain", Panel("P").transform, material: plain);
        image.GreyFromParent();

        Assert.Same(plain, image.material);
        Assert.Same(plain, image.materialForRendering);
        Assert.Empty(GrayMaterials.list);
    }

    [Fact]
    public void A_child_added_under_a_grey_panel_is_grey_at_once_and_stays_grey_when_moved_out()
    {
        var panel = Panel("Panel");
        panel.AddComponent<UIGrayFilter>();
        var outside = Panel("Outside");
        var late = ImageIn("Late", outside.transform);
        Assert.Same(Graphic.defaultGraphicMaterial, late.material);

        // No frame runs between the move and the check, so the new child is greyed during
        // SetParent itself.
        late.transform.SetParent(panel.transform, false);
        Assert.Same(UIMaterialCache.grayMaterial, late.material);

        late.transform.SetParent(outside.transform, false);
        Assert.Same(UIMaterialCache.grayMaterial, late.material);
        Assert.True(late.GetComponent<UIGray>()!.enabled);
    }

    [Fact]
    public void A_split_alpha_sprite_is_greyed_with_the_split_alpha_grey_material_and_its_alpha_texture()
    {
        var colour = new Texture2D(2, 2);
        var alpha = new Texture2D(2, 2);
        var image = ImageIn("Etc", Panel("P").transform);
        image.sprite = Sprite.Create(colour);
        // The alpha texture alone moves the image from the plain default material to the
        // split-alpha one, which is then the material to go back to.
        image.sprite.associatedAlphaSplitTexture = alpha;
        Assert.Same(Graphic.defaultETC1GraphicMaterial, image.material);

        image.GreyFromParent();
        QuadBatch.Collect();

        Assert.Same(UIMaterialCache.etc1GrayMaterial, image.material);
        // The alpha texture is looked up on the material of the drawn quad, because that is where
        // the shader reads it.
        var drawn = Assert.Single(QuadBatch.lastFrameQuads).material!;
        Assert.Equal(UIMaterialCache.ETC1GrayShader, drawn.shaderName);
        Assert.Same(alpha, drawn.GetTexture(Graphic.AlphaTextureProperty));

        image.ParentFilter().enabled = false;
        Assert.Same(Graphic.defaultETC1GraphicMaterial, image.material);
    }

    [Fact]
    public void A_material_set_while_grey_is_taken_as_the_new_source()
    {
        var image = ImageIn("Img", Panel("P").transform);
        image.GreyFromParent();
        var custom = Greyable();

        // The assignment replaces the source behind the grey look instead of ending it: the next
        // draw uses a grey copy of the new material.
        image.material = custom;
        var gray = image.GetComponent<UIGray>()!;
        Assert.Same(custom, gray.sourceMaterial);
        Assert.True(image.materialForRendering.IsKeywordEnabled(GrayMaterials.GrayKeyword));

        // A grey material set by hand counts as "no material": the default one behind it is greyed.
        image.material = UIMaterialCache.grayMaterial;
        Assert.Same(Graphic.defaultGraphicMaterial, gray.sourceMaterial);
        Assert.Same(UIMaterialCache.grayMaterial, image.material);
    }
}

internal static class FilterExtensions
{
    /// <summary>Puts a grey filter on the graphic's parent, as scripts do on the root of what they grey.</summary>
    public static void GreyFromParent(this Graphic g) => g.transform.parent!.sceneObject.AddComponent<UIGrayFilter>();

    /// <summary>
    /// Call GreyFromParent first: only the direct parent is searched, and without a filter there
    /// this gives null despite its return type.
    /// </summary>
    public static UIGrayFilter ParentFilter(this Graphic g) => g.transform.parent!.sceneObject.GetComponent<UIGrayFilter>()!;
}
