/*
 * Checks how PavShaderUtils looks up shaders and how it counts references to the bundle handle it
 * holds. BundleHandle packs assets into a bundle in memory and attaches it to a resource handle,
 * so no bundle file is read. The held handle is static state: SetResource replaces it and Clear
 * lets it go.
 */
using Engine;
using Framework;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>Shader lookup: the engine's shaders first, then a shader bundle's (each under its asset's name).</summary>
public sealed class PavShaderUtilsTests : FrameFixture
{
    const string BundleShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    static PavResource BundleHandle(string url, params (string name, AssetKind kind, string text)[] assets)
    {
        var writer = new BundleWriter();
        foreach (var (name, kind, text) in assets) writer.Add(name, kind, System.Text.Encoding.UTF8.GetBytes(text));
        var handle = PavResource.Get(url, ResStorageType.Local, ResLoadType.Synchronize);
        // The bundle is attached by hand in place of a load; the handle's reference count is still
        // 0 until SetResource takes it.
        handle.SetAsset(Bundle.LoadFromMemory(writer.ToArray(), url));
        return handle;
    }

    [Fact]
    public void Engine_shaders_are_found_first_then_the_bundle_s_while_it_is_held()
    {
        Assert.Equal("Pavrin/UI/Default Gray", PavShaderUtils.Find("Pavrin/UI/Default Gray").name);
        Assert.Throws<KeyNotFoundException>(() => PavShaderUtils.Find("Glow"));

        var handle = BundleHandle("shaders.ab", ("Shaders/Glow.shader", AssetKind.Shader, BundleShader));
        PavShaderUtils.SetResource(handle);
        Assert.Equal(1, handle.referenceCount);
        // The asset "Shaders/Glow.shader" is found as "Glow", without folder or extension, and a
        // Material created by that name finds it too.
        Assert.Equal("Glow", PavShaderUtils.Find("Glow").name);
        Assert.True(new Material("Glow").shader.name == "Glow");

        var other = BundleHandle("more.ab", ("Shaders/Other.shader", AssetKind.Shader, BundleShader));
        PavShaderUtils.SetResource(other);
        Assert.Equal(0, handle.referenceCount); // the handle held before is given back

        PavShaderUtils.Clear();
        Assert.Equal(0, other.referenceCount);
        Assert.Null(PavShaderUtils._resourceShader);
        PavShaderUtils.Clear(); // nothing held: nothing happens
        // A second Clear must not release the handle again, or the count would fall below zero.
        Assert.Equal(0, other.referenceCount);
    }

    [Fact]
    public void A_bundle_asset_that_is_not_a_shader_is_refused()
    {
        // One valid shader does not save the bundle: the text asset beside it makes SetResource
        // throw, and the message names that asset.
        var handle = BundleHandle("mixed.ab", ("Shaders/Glow.shader", AssetKind.Shader, BundleShader), ("readme.txt", AssetKind.Text, "hello"));
        var e = Assert.Throws<InvalidCastException>(() => PavShaderUtils.SetResource(handle));
        Assert.Contains("\"readme\"", e.Message);
    }
}
