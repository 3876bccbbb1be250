using Engine;
using Framework;

namespace Pavrin.Framework.Tests.Util;

public class SceneObjectUtilTests : FrameFixture
{
    // A root with two children, the last of which has children of its own: a walk that skips last
    // children or stops a level down shows.
    static (SceneObject root, SceneObject[] below) Tree()
    {
        var root = new SceneObject("Root");
        var a = Child("A", root);
        var b = Child("B", root);
        return (root, [a, b, Child("B1", b), Child("B2", b)]);
    }

    static SceneObject Child(string name, SceneObject parent)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent.transform, false);
        return so;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetLayerReachesTheSubtreeOnlyWhenRecursive(bool recursive)
    {
        var (root, below) = Tree();

        SceneObjectUtil.SetLayer(root, 5, recursive);

        Assert.Equal(5, root.layer);
        Assert.All(below, so => Assert.Equal(recursive ? 5 : 0, so.layer));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetTagReachesTheSubtreeOnlyWhenRecursive(bool recursive)
    {
        var (root, below) = Tree();

        SceneObjectUtil.SetTag(root, "Player", recursive);

        Assert.Equal("Player", root.tag);
        Assert.All(below, so => Assert.Equal(recursive ? "Player" : "Untagged", so.tag));
    }

    [Fact]
    public void SetSortingLayerReachesEveryRendererBelowButNotTheObjectsOwn()
    {
        var (root, below) = Tree();
        var own = root.AddComponent<SpriteRenderer>();
        // "A" has no renderer: the walk still goes on to "B" and into its children.
        var renderers = below[1..].Select(so => so.AddComponent<SpriteRenderer>()).ToArray();
        var ui = SortingLayer.NameToID("UI");

        SceneObjectUtil.SetSortingLayer(root, ui);

        Assert.Equal(SortingLayer.NameToID("Default"), own.sortingLayerID);
        Assert.All(renderers, r => Assert.Equal(ui, r.sortingLayerID));
        Assert.Equal("UI", renderers[^1].sortingLayerName);
    }
}
