/*
 * Looks shaders up by name through Shader.Find, then reads from QuadBatch.lastFrameQuads which
 * material an image was collected with. QuadBatch.Collect() has to run after each change of sprite
 * or material, because the list holds the last collected frame. No pixels are compared: the checks
 * rest on shader names, properties and object identity.
 */
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>The shaders the engine carries besides "UI/Default", and split-alpha sprites drawn with their
/// alpha texture.</summary>
public class BuiltInShaderTests : UI.UITestScene
{
    [Theory]
    [InlineData("UI/DefaultETC1", true)]
    [InlineData("Pavrin/UI/Default Gray", false)]
    [InlineData("Pavrin/UI/DefaultETC1Gray", true)]
    [InlineData("Pavrin/UI/PureColor", false)]
    [InlineData("Pavrin/UI/PureColorETC", true)]
    [InlineData("Pavrin/UI/Premultiplied", false)]
    [InlineData("Pavrin/UI/Additive", false)]
    public void Each_is_found_by_name_once_with_its_texture_properties(string name, bool splitAlpha)
    {
        var shader = Shader.Find(name)!;
        Assert.Equal(name, shader.name);
        Assert.Same(shader, Shader.Find(name));
        Assert.True(shader.HasProperty("_MainTex") && shader.HasProperty("_Color"));
        Assert.Equal(splitAlpha, shader.HasProperty(Graphic.AlphaTextureProperty));
        Assert.Null(Shader.Find("Pavrin/UI/Nothing"));
    }

    /// <summary>
    /// The name is also a row of the lookup theory, which expects _Color, so a registration that
    /// outlived this test would fail that row if it ran later.
    /// </summary>
    [Fact]
    public void A_shader_registered_under_a_built_in_name_before_it_is_asked_for_wins()
    {
        var mine = Shader.Register("Pavrin/UI/PureColor", null, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }");
        Assert.Same(mine, Shader.Find("Pavrin/UI/PureColor"));
        // This source declares no uniforms, so the missing _Color tells it apart from the built-in
        // shader of that name.
        Assert.False(mine.HasProperty("_Color"));
    }

    [Fact]
    public void An_image_of_a_split_alpha_sprite_draws_its_material_with_the_alpha_texture_and_follows_a_new_sprite()
    {
        var canvas = OverlayCanvas();
        var image = ImageAt("Etc", canvas.transform, 0, 0, 10, 10);
        var alpha = new Texture2D(1, 1);
        var split = Sprite.Create(new Texture2D(1, 1));
        split.associatedAlphaSplitTexture = alpha;
        image.sprite = split;

        QuadBatch.Collect();
        var drawn = Assert.Single(QuadBatch.lastFrameQuads).material!;
        // No material was set on the image, so this answer comes from the sprite having an alpha
        // texture.
        Assert.Same(Graphic.defaultETC1GraphicMaterial, image.material);
        Assert.Equal("UI/DefaultETC1", drawn.shaderName);
        Assert.Same(alpha, drawn.GetTexture(Graphic.AlphaTextureProperty));

        // A material without the alpha texture property is drawn as it is.
        var plain = new Material("Pavrin/UI/Default Gray");
        image.material = plain;
        QuadBatch.Collect();
        Assert.Same(plain, QuadBatch.lastFrameQuads[0].material);

        // An ordinary sprite again: the default material, drawn without a shader of its own.
        image.material = null;
        image.sprite = Sprite.Create(new Texture2D(1, 1));
        QuadBatch.Collect();
        Assert.Same(Graphic.defaultGraphicMaterial, image.material);
        // A null on the quad stands for the default material, although image.material still
        // returns an object.
        Assert.Null(QuadBatch.lastFrameQuads[0].material);
    }
}
