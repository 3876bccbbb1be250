/*
 * Exercises Bundle.Reload by building a file, loading assets from it and then reloading from a
 * rebuilt, reduced or broken file. Write reuses the name art.ab by default, so a second call in a
 * test replaces the file under the bundle already open. Reload returns pairs of asset name and a
 * flag that is true when the loaded object was updated in place. Object identity, through Same and
 * NotSame, tells a kept object from a reread one.
 */
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>A bundle read again from a rebuilt file: the same bundle object, textures changed in place, other
/// changed assets dropped from its cache for the next load, unchanged ones kept, and a bad file refused with
/// the old contents still served.</summary>
public sealed class BundleReloadTests : BundleTestBase
{
    /// <summary>
    /// Encodes a square of one colour; equal arguments are expected to give equal bytes, so such a
    /// texture counts as unchanged.
    /// </summary>
    static byte[] Png(Color colour, int side = 2)
    {
        var t = new Texture2D(side, side);
        t.SetPixels(Enumerable.Repeat(colour, side * side).ToArray());
        return t.EncodeToPNG();
    }

    string Write(byte[] texture, string text, string same = "same", string file = "art.ab")
    {
        var writer = new BundleWriter();
        writer.Add("Assets/tile.png", AssetKind.Texture, texture);
        writer.Add("Assets/label.txt", AssetKind.Text, Encoding.UTF8.GetBytes(text));
        writer.Add("Assets/same.txt", AssetKind.Text, Encoding.UTF8.GetBytes(same));
        return WriteFile(writer, file);
    }

    [Fact]
    public void Changed_textures_take_the_new_pixels_in_place_and_other_changed_assets_load_anew()
    {
        var path = Write(Png(Color.red), "old");
        var bundle = Bundle.OpenFile(path);
        var tile = bundle.LoadAsset<Texture2D>("Assets/tile.png")!;
        var label = bundle.LoadAsset<TextAsset>("Assets/label.txt")!;
        var same = bundle.LoadAsset<TextAsset>("Assets/same.txt")!;

        // The image grows from 2×2 to 4×4, so the update in place must change the texture's size
        // as well as its pixels.
        Write(Png(Color.blue, side: 4), "new");
        var changed = bundle.Reload(path);

        // The result is sorted because its order is not part of the test. Assets/same.txt is
        // absent since its bytes did not change.
        Assert.Equal([("Assets/label.txt", false), ("Assets/tile.png", true)], changed.OrderBy(c => c.name, StringComparer.Ordinal));
        Assert.Same(tile, bundle.LoadAsset<Texture2D>("Assets/tile.png"));
        Assert.Equal((4, 4), (tile.width, tile.height));
        Assert.Equal(Color.blue, tile.GetPixel(3, 3));
        var fresh = bundle.LoadAsset<TextAsset>("Assets/label.txt")!;
        Assert.NotSame(label, fresh);
        Assert.Equal("new", fresh.text);
        Assert.Same(same, bundle.LoadAsset<TextAsset>("Assets/same.txt"));
        Assert.Single(Bundle.GetAllLoadedBundles());
    }

    [Fact]
    public void Assets_the_new_file_lacks_leave_the_bundle()
    {
        var path = Write(Png(Color.red), "old");
        var bundle = Bundle.OpenFile(path);
        // Loading the label first matters: the new file also lacks Assets/same.txt, but that one
        // was never loaded and the result below does not list it.
        bundle.LoadAsset("Assets/label.txt");
        var writer = new BundleWriter();
        writer.Add("Assets/tile.png", AssetKind.Texture, Png(Color.red));
        WriteFile(writer, "art.ab");

        Assert.Equal([("Assets/label.txt", false)], bundle.Reload(path));
        Assert.False(bundle.Contains("Assets/label.txt"));
        Assert.Null(bundle.LoadAsset("Assets/label.txt"));
    }

    [Fact]
    public void A_file_that_does_not_read_is_refused_and_the_old_contents_stay()
    {
        var path = Write(Png(Color.red), "old");
        var bundle = Bundle.OpenFile(path);
        var tile = bundle.LoadAsset<Texture2D>("Assets/tile.png")!;
        var broken = PathOf("broken.ab");
        File.WriteAllBytes(broken, Encoding.UTF8.GetBytes("not a bundle"));

        Assert.Throws<BundleException>(() => bundle.Reload(broken));

        Assert.Equal(Color.red, tile.GetPixel(0, 0));
        // The label is loaded here for the first time, so its text comes from the old file's
        // contents after the refusal, not from an object cached earlier.
        Assert.Equal("old", bundle.LoadAsset<TextAsset>("Assets/label.txt")!.text);
        Assert.Single(Bundle.GetAllLoadedBundles());
    }
}
