/*
 * Checks tinting of a renderer subtree by reading back the colour each renderer would draw with.
 * SpriteUnder builds the hierarchy, RenderUtil tints or untints it from the root, and Tint reads
 * `_Color` from the renderer's property block. The results are checked straight after each call,
 * with no frame run in between.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>Renderer tints over a subtree through <see cref="RenderUtil"/>.</summary>
public sealed class RenderUtilTests : FrameFixture
{
    static SpriteRenderer SpriteUnder(string name, Transform? parent)
    {
        var sr = new SceneObject(name).AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(new Texture2D(2, 2));
        if (parent != null) sr.transform.SetParent(parent, false);
        return sr;
    }

    static Color Tint(Renderer r)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetColor("_Color");
    }

    [Fact]
    public void A_tint_reaches_every_renderer_below_and_later_children_and_is_taken_back_and_given_again()
    {
        var root = new SceneObject("Root");
        var own = root.AddComponent<SpriteRenderer>();
        var child = SpriteUnder("Child", root.transform);
        var grandchild = SpriteUnder("Grandchild", child.transform);
        var tinted = new Color(1, 0, 0, 0.5f);

        RenderUtil.AdjustRendererColor(root.transform, 1, 0, 0, 0.5f);
        Assert.Equal(tinted, Tint(own));
        Assert.Equal(tinted, Tint(grandchild));
        Assert.Equal(tinted, Tint(child));

        // Added after the tint call and two levels below the root, yet it takes the tint without
        // another call.
        var late = SpriteUnder("Late", child.transform);
        Assert.Equal(tinted, Tint(late));

        RenderUtil.UnadjustRendererColor(root);
        Assert.Equal(Color.white, Tint(grandchild)); // the material's own "_Color"
        // Untinting leaves the observer on the root, only disabled, and tinting again switches the
        // per-renderer components back on.
        Assert.False(root.GetComponent<AdjustTintColorObserver>()!.enabled);

        RenderUtil.AdjustRendererColor(root, 0, 0, 1, 1);
        Assert.Equal(new Color(0, 0, 1, 1), Tint(grandchild));
        Assert.True(grandchild.GetComponent<AdjustTintColor>()!.enabled);
    }

    /// <summary>
    /// A grey material is used because with a white one, restoring its colour could not be told
    /// from resetting to white. The material itself stays unchanged throughout, since the tint
    /// lives in the property block.
    /// </summary>
    [Fact]
    public void Untinting_writes_back_the_colour_each_material_had()
    {
        var root = new SceneObject("Root");
        var sr = SpriteUnder("Sprite", root.transform);
        var material = new Material(Shader.DefaultName) { color = new Color(0.5f, 0.5f, 0.5f, 1) };
        sr.sharedMaterial = material;

        RenderUtil.AdjustRendererColor(root, 0, 1, 0, 1);
        RenderUtil.UnadjustRendererColor(root.transform);

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Tint(sr));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), material.color);
    }
}
