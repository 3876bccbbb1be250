/*
 * Covers which Material ends up on each collected quad and who owns it. A renderer's
 * sharedMaterial returns the object in use, while reading material first swaps in a copy that
 * belongs to that renderer; a property block is laid over the material at collection. A graphic's
 * material instead passes through its enabled IMaterialModifier components, here Swap, and the
 * default one is recorded as null. The tests change state, call QuadBatch.Collect() and read
 * QuadBatch.lastFrameQuads, which is stale until the next Collect.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Which material a quad carries: renderers' shared and own materials, property blocks, and
/// graphics with a material of their own.</summary>
public class MaterialTests : RenderingScene
{
    [Fact]
    public void ReadingMaterialMakesTheRenderersOwnCopyOnce()
    {
        var shared = new Material("UI/Default") { name = "Shared", color = Color.green };
        var a = SpriteAt("A", new Texture2D(1, 1), Vector3.Zero);
        var b = SpriteAt("B", new Texture2D(1, 1), Vector3.Zero);
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of material copies shared and puts the copy in its place, so
        // sharedMaterial returns the copy from here on. The red then stays with A, and B still
        // holds the green one.
        var own = a.material;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("Shared (Instance)", own.name);
        Assert.Equal(Color.green, shared.color);
        Assert.Same(shared, b.sharedMaterial);

        // A copy of the object shares the material it was given, and makes its own copy when asked.
        var copy = EngineObject.Instantiate(a);
        Assert.Same(own, copy.sharedMaterial);
        // Before this read, A and its copy hold the same object. Reading material on the copy
        // splits them, and the new material starts from A's red.
        Assert.NotSame(own, copy.material);
        Assert.Equal(Color.red, copy.material.color);

        // A material set through `material` is the renderer's own: it is not copied again.
        var given = new Material("UI/Default");
        b.material = given;
        Assert.Same(given, b.material);
    }

    [Fact]
    public void TheDefaultMaterialIsCopiedToo()
    {
        var sr = SpriteAt("A", new Texture2D(1, 1), Vector3.Zero);
        Assert.Same(Renderer.defaultMaterial, sr.sharedMaterial);

        // Renderers given no material share the default, so the write has to land on a copy;
        // otherwise the others would turn red too.
        sr.material.color = Color.red;

        Assert.Equal(Color.white, Renderer.defaultMaterial.color);
        MakeCamera();
        QuadBatch.Collect();
        Assert.Same(sr.material, Assert.Single(QuadBatch.lastFrameQuads).material);
    }

    [Fact]
    public void APropertyBlockOverridesValuesForOneRendererWithoutTouchingTheMaterial()
    {
        MakeCamera();
        var mask = new Texture2D(1, 1);
        var shared = new Material("UI/Default") { name = "Shared" };
        // _Amount and SOFT are not in the block: they show that the drawn material also carries
        // over what the block leaves alone.
        shared.SetFloat("_Amount", 0.25f);
        shared.EnableKeyword("SOFT");
        var plain = SpriteAt("Plain", new Texture2D(1, 1), Vector3.Zero);
        var tinted = SpriteAt("Tinted", new Texture2D(1, 1), Vector3.Zero);
        plain.sharedMaterial = tinted.sharedMaterial = shared;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        block.SetTexture("_Mask", mask);
        tinted.SetPropertyBlock(block);
        block.SetColor("_Color", Color.blue); // the renderer keeps what it was given

        QuadBatch.Collect();

        var quads = QuadBatch.lastFrameQuads;
        // Both renderers have equal sorting keys, so the quads come in the order they were made: 0
        // is Plain, 1 is Tinted.
        Assert.Same(shared, quads[0].material);
        var drawn = quads[1].material!;
        Assert.NotSame(shared, drawn);
        Assert.Equal(Color.red, drawn.color);
        Assert.Same(mask, drawn.GetTexture("_Mask"));
        Assert.Equal(0.25f, drawn.GetFloat("_Amount"));
        Assert.True(drawn.IsKeywordEnabled("SOFT"));
        Assert.Equal(Color.white, shared.color);
        Assert.False(shared.HasProperty("_Mask"));

        var read = new MaterialPropertyBlock();
        tinted.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor("_Color"));

        // A later change of the shared material shows through the block's copy.
        shared.SetFloat("_Amount", 0.75f);
        QuadBatch.Collect();
        Assert.Equal(0.75f, QuadBatch.lastFrameQuads[1].material!.GetFloat("_Amount"));

        tinted.SetPropertyBlock(null);
        Assert.False(tinted.HasPropertyBlock());
        // The block still holds the red from the call above, so an empty result shows that
        // GetPropertyBlock clears the caller's block when the renderer has none.
        tinted.GetPropertyBlock(read);
        Assert.True(read.isEmpty);
        QuadBatch.Collect();
        Assert.Same(shared, QuadBatch.lastFrameQuads[1].material);
    }

    [Fact]
    public void APropertyBlockOnTheDefaultMaterialStillReachesTheShader()
    {
        MakeCamera();
        var sr = SpriteAt("A", new Texture2D(1, 1), Vector3.Zero);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        sr.SetPropertyBlock(block);

        QuadBatch.Collect();

        // The block's colour travels in the quad's material, so the quad must have one here even
        // though the renderer is still on the default.
        var drawn = Assert.Single(QuadBatch.lastFrameQuads).material;
        Assert.NotNull(drawn);
        Assert.Equal(Color.red, drawn.color);
        Assert.Equal(Color.white, Renderer.defaultMaterial.color);
    }

    [Fact]
    public void AQuadRendererShowsItsMaterialsMainTexture()
    {
        MakeCamera();
        var tex = new Texture2D(2, 2);
        var quad = new SceneObject("Quad").AddComponent<QuadRenderer>();
        quad.size = new Vector2(2, 1);

        QuadBatch.Collect();
        var first = Assert.Single(QuadBatch.lastFrameQuads);
        Assert.Null(first.texture);
        // At 72 pixels a unit the 2×1 quad is 144×72, centred on (640, 360), so its corner is at
        // (568, 324).
        Assert.Equal(new Rect(640 - 72, 360 - 36, 144, 72), Round(first.bounds));

        quad.material.mainTexture = tex;
        QuadBatch.Collect();
        Assert.Same(tex, Assert.Single(QuadBatch.lastFrameQuads).texture);
    }

    [Fact]
    public void GraphicsCarryTheirMaterialExceptTheDefaultOne()
    {
        var canvas = OverlayCanvas();
        var mine = new Material("UI/Default") { name = "Mine" };
        ImageAt("Plain", canvas.transform, 0, 0, 10, 10);
        ImageAt("Own", canvas.transform, 0, 0, 10, 10).material = mine;
        var modified = ImageAt("Modified", canvas.transform, 0, 0, 10, 10);
        modified.AddComponent<Swap>().to = mine;
        var off = ImageAt("Off", canvas.transform, 0, 0, 10, 10);
        off.AddComponent<Swap>().to = mine;
        off.GetComponent<Swap>()!.enabled = false;

        QuadBatch.Collect();

        // The quads follow the order the images were made in. Off gives null because a disabled
        // modifier is skipped, which leaves the default material.
        Assert.Equal(new[] { null, mine, mine, null }, QuadBatch.lastFrameQuads.Select(q => q.material));
    }

    // What the graphic's material depends on, changed after a frame drew it with modifier "Swap" on (to "first").
    public static TheoryData<string, string?> MaterialChanges => new()
    {
        { "nothing", "first" },
        { "own material set", "first" },      // the modifier still replaces it
        { "modifier disabled", null },
        { "modifier disabled, own material set", "own" },
        { "modifier disabled and enabled again", "first" },
        { "modifier destroyed", null },
        { "object deactivated, modifier disabled, object activated", null },
        { "second modifier added", "second" },
        { "modifier result changed and marked dirty", "second" },
    };

    [Theory]
    [MemberData(nameof(MaterialChanges))]
    public void AGraphicsMaterialFollowsItsModifiersFromFrameToFrame(string change, string? expected)
    {
        var materials = new[] { "first", "second", "own" }.ToDictionary(n => n, n => new Material("UI/Default") { name = n });
        var image = ImageAt("Image", OverlayCanvas().transform, 0, 0, 10, 10);
        var swap = image.AddComponent<Swap>();
        swap.to = materials["first"];
        QuadBatch.Collect();
        Assert.Same(materials["first"], Assert.Single(QuadBatch.lastFrameQuads).material);

        // The words of the row choose the steps, but their sequence is the order of these lines:
        // for "modifier disabled, own material set" the material is set first.
        if (change.Contains("deactivated")) image.sceneObject.SetActive(false);
        if (change.Contains("own material set")) image.material = materials["own"];
        if (change.Contains("modifier disabled")) swap.enabled = false;
        if (change.Contains("enabled again")) swap.enabled = true;
        if (change.Contains("destroyed")) EngineObject.DestroyImmediate(swap);
        // "deactivated" also contains "activated"; the EndsWith test keeps a row that ends
        // deactivated from being switched on again.
        if (change.Contains("activated") && !change.EndsWith("deactivated")) image.sceneObject.SetActive(true);
        // Swap ignores its input once it has a target, so "second" comes out only if the later
        // modifier is applied last.
        if (change.Contains("second modifier")) image.AddComponent<Swap>().to = materials["second"];
        if (change.Contains("result changed"))
        {
            // Swap.to is a plain field, so writing it notifies nothing; SetMaterialDirty makes the
            // graphic ask its modifiers again.
            swap.to = materials["second"];
            image.SetMaterialDirty();
        }
        QuadBatch.Collect();

        var material = Assert.Single(QuadBatch.lastFrameQuads).material;
        Assert.Same(expected == null ? null : materials[expected], material);
    }

    sealed class Swap : Component, IMaterialModifier
    {
        public Material? to;

        /// <summary>
        /// With no target the base passes through unchanged, as between AddComponent and the
        /// assignment of the field.
        /// </summary>
        public Material GetModifiedMaterial(Material baseMaterial) => to ?? baseMaterial;
    }
}
