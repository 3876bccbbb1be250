/*
 * Checks the colour effects on images and the material cache they share. A filter added to a panel
 * applies its effect to the graphics below, and disabling it must bring back what was there
 * before. The tests therefore give images distinct colours or materials first, add the filter or
 * effect, change it, and compare. Materials are compared by reference, because the cache hands out
 * shared instances.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>The pure-colour and colour-multiply effects and their filters, and the shared material cache.</summary>
public sealed class UIColorEffectTests : EffectScene
{
    static readonly Color Red = new(1, 0, 0, 1);

    [Fact]
    public void A_pure_colour_filter_paints_white_until_set_then_the_colour_and_restores_colours_and_materials()
    {
        var panel = Panel("Panel");
        var a = ImageIn("A", panel.transform, new Color(0.2f, 0.4f, 0.6f, 0.5f));
        var custom = Greyable();
        // This image lies one level deeper and has its own material, so it tests both the reach of
        // the filter and that a custom material is not swapped for the shared one.
        var b = ImageIn("B", Panel("Row", panel.transform).transform, new Color(0, 1, 0, 1), custom);

        var filter = panel.AddComponent<UIPureColorFilter>();
        Assert.Equal(Color.white, a.color);
        Assert.Equal(Color.white, b.color);
        Assert.Same(UIMaterialCache.pureColorMaterial, a.material);
        Assert.Same(custom, b.material);

        filter.SetPureColor(Red);
        Assert.Equal(Red, a.color);
        Assert.Equal(Red, b.color);

        // A graphic added later takes the filter's colour at once.
        var late = ImageIn("Late", Panel("Elsewhere").transform, Color.black);
        late.transform.SetParent(panel.transform, false);
        Assert.Equal(Red, late.color);

        filter.enabled = false;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), a.color);
        Assert.Equal(new Color(0, 1, 0, 1), b.color);
        Assert.Equal(Color.black, late.color);
        Assert.Same(Graphic.defaultGraphicMaterial, a.material);
        Assert.Same(custom, b.material);

        // Re-enabled components keep the colour they had.
        filter.enabled = true;
        Assert.Equal(Red, a.color);
    }

    [Fact]
    public void A_split_alpha_sprite_gets_the_split_alpha_pure_colour_material()
    {
        var image = ImageIn("Etc", Panel("P").transform);
        image.sprite = Sprite.Create(new Texture2D(2, 2));
        // The split texture is set before the filter is added, so the effect already finds it when
        // it picks the material.
        image.sprite.associatedAlphaSplitTexture = new Texture2D(2, 2);
        image.transform.parent!.sceneObject.AddComponent<UIPureColorFilter>();
        Assert.Same(UIMaterialCache.etc1PureColorMaterial, image.material);
    }

    [Fact]
    public void A_pure_colour_effect_without_a_graphic_logs_and_does_nothing()
    {
        var bare = Panel("Bare");
        var effect = bare.AddComponent<UIPureColor>();
        // Setting the colour with no graphic present must not throw; the problem is reported only
        // through the error log.
        effect.color = Red;
        Assert.Contains(logged, l => l.type == LogType.Error && l.text.Contains("needs a UI graphic"));
    }

    /// <summary>
    /// Products are taken per channel, alpha included. In the second row 0.5 × 0.5 = 0.25, 0.5 × 1
    /// = 0.5, 1 × 0 = 0 and the alpha is 1 × 0.5 = 0.5. The zero matters for restoring: the source
    /// could not be recovered by dividing, so it must have been recorded. White leaves the colour
    /// as it is.
    /// </summary>
    public static TheoryData<Color, Color, Color> Products => new()
    {
        // graphic colour, multiplier, shown
        { new Color(1, 1, 1, 0.8f), new Color(1, 0.5f, 0.5f, 1), new Color(1, 0.5f, 0.5f, 0.8f) },
        { new Color(0.5f, 0.5f, 1, 1), new Color(0.5f, 1, 0, 0.5f), new Color(0.25f, 0.5f, 0, 0.5f) },
        { new Color(0.3f, 0.6f, 0.9f, 1), Color.white, new Color(0.3f, 0.6f, 0.9f, 1) },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void The_multiply_filter_shows_the_product_and_restores_the_recorded_colour(Color source, Color multiplier, Color shown)
    {
        var panel = Panel("Panel");
        var image = ImageIn("Img", panel.transform, source);
        var filter = panel.AddComponent<UIAddColorFilter>();
        filter.SetAddColor(multiplier);
        AssertColor(shown, image.color);

        filter.enabled = false;
        AssertColor(source, image.color);
    }

    [Fact]
    public void A_colour_set_by_others_while_multiplying_is_overwritten_from_the_recorded_one()
    {
        var image = ImageIn("Img", Panel("P").transform, new Color(1, 1, 1, 0.8f));
        var effect = image.sceneObject.AddComponent<UIAddColor>();
        // The effect recorded (1, 1, 1, 0.8) when it was added, so this black is ignored by the
        // next product. Multiplying from black would give black at full alpha instead of (1, 0.5,
        // 0.5, 0.8).
        image.color = Color.black;
        effect.addColor = new Color(1, 0.5f, 0.5f, 1);
        AssertColor(new Color(1, 0.5f, 0.5f, 0.8f), image.color);
    }

    [Fact]
    public void Clearing_the_cache_drops_the_shared_materials_but_keeps_the_pure_colour_ones()
    {
        // The old instances are kept in variables because reading a property after Clear may build
        // a new material.
        var gray = UIMaterialCache.grayMaterial;
        var additive = UIMaterialCache.additiveMaterial;
        var pure = UIMaterialCache.pureColorMaterial;
        var pureEtc = UIMaterialCache.etc1PureColorMaterial;

        UIMaterialCache.Clear();

        Assert.True(gray.isDestroyed && additive.isDestroyed);
        Assert.NotSame(gray, UIMaterialCache.grayMaterial);
        Assert.Same(pure, UIMaterialCache.pureColorMaterial);
        Assert.Same(pureEtc, UIMaterialCache.etc1PureColorMaterial);
    }

    /// <summary>
    /// OPAQUE and the cast value 9 are expected to use the same shader as ETC1GRAY. Asking twice
    /// for a type must return the same instance.
    /// </summary>
    [Theory]
    [InlineData(UIMaterialType.GRAY, UIMaterialCache.GrayShader)]
    [InlineData(UIMaterialType.ETC1GRAY, UIMaterialCache.ETC1GrayShader)]
    [InlineData(UIMaterialType.OPAQUE, UIMaterialCache.ETC1GrayShader)]
    [InlineData(UIMaterialType.PREMULTIPLIED, UIMaterialCache.PremultipliedShader)]
    [InlineData(UIMaterialType.ADDITIVE, UIMaterialCache.AdditiveShader)]
    [InlineData((UIMaterialType)9, UIMaterialCache.ETC1GrayShader)]
    public void Each_material_type_comes_from_its_shader(UIMaterialType type, string shader)
    {
        var m = UIMaterialCache.GetMaterial(type);
        Assert.Equal(shader, m.shaderName);
        Assert.Equal(shader, m.shader.name); // a real shader of the engine, not the fallback
        Assert.Same(m, UIMaterialCache.GetMaterial(type));
    }

    /// <summary>
    /// Compares each channel within 0.00001, because multiplied floats need not match exactly.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-5 && MathF.Abs(expected.g - actual.g) < 1e-5
            && MathF.Abs(expected.b - actual.b) < 1e-5 && MathF.Abs(expected.a - actual.a) < 1e-5, $"expected {expected}, got {actual}");
    }
}
