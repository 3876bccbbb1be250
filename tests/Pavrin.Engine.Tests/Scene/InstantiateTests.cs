/*
 * Checks what Instantiate copies, what it shares and when the copy wakes. Holder carries one field
 * for each copying rule: plain values, references into and out of the copied tree, a list, and
 * private or excluded fields. The tests fill a source object, instantiate it from its scene
 * object, from one of its components or from an ObjectTemplate, and compare the copy with the
 * source.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Scene;

public class InstantiateTests : EngineFixture
{
    sealed class Holder : Component
    {
        public int number;
        public SceneObject? target;
        public Texture? asset;
        public List<Transform> list = new();
        /// <summary>
        /// The attribute makes this private field part of the copy; _runtime below has none, so in
        /// a copy it holds its initial value.
        /// </summary>
        [SerializeField] string _saved = "";
        string _runtime = "fresh";
        /// <summary>
        /// Left out of the copy, so the count on a copy covers its own Awake calls only.
        /// </summary>
        [NonSerialized] public int awakeCount;

        public string saved { get => _saved; set => _saved = value; }
        public string runtime { get => _runtime; set => _runtime = value; }

        protected internal override void Awake() => awakeCount++;
    }

    /// <summary>Stands for any asset: an engine object outside every scene tree.</summary>
    sealed class Texture : EngineObject
    {
        public override string name { get; set; } = "tex";
        internal override void DestroyNow() => isDestroyed = true;
    }

    [Fact]
    public void The_copy_is_deep_with_inner_references_remapped_and_outer_ones_kept()
    {
        var outside = new SceneObject("outside");
        var asset = new Texture();
        var root = new SceneObject("Panel");
        root.layer = 5;
        root.tag = "UI";
        var child = new SceneObject("Label");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(3, 4, 0);
        // The root is active, so the component wakes here and its awakeCount is already 1 before
        // the copy is made.
        var holder = root.AddComponent<Holder>();
        holder.number = 7;
        holder.target = child;
        holder.asset = asset;
        holder.list.Add(child.transform);
        holder.list.Add(outside.transform);
        holder.saved = "kept";
        holder.runtime = "changed";
        var inactive = new SceneObject("Hidden");
        inactive.transform.SetParent(root.transform, false);
        inactive.SetActive(false);

        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;

        Assert.Equal("Panel(Clone)", copy.name);
        Assert.Equal((5, "UI"), (copy.layer, copy.tag));
        Assert.Equal(7, h.number);
        Assert.Equal("kept", h.saved);
        Assert.Equal("fresh", h.runtime);
        // Had the count been copied, the copy's own Awake would have raised it to 2.
        Assert.Equal(1, h.awakeCount);
        var copiedChild = copy.transform.Find("Label")!;
        Assert.Same(copiedChild.sceneObject, h.target);
        Assert.NotSame(child, h.target);
        Assert.Same(asset, h.asset);
        Assert.NotSame(holder.list, h.list);
        // The list itself is new. Its first element lies inside the copied tree and becomes the
        // copied child; the second lies outside and stays the same transform.
        Assert.Equal([copiedChild, outside.transform], h.list);
        Assert.Equal(new Vector3(3, 4, 0), copiedChild.localPosition);
        Assert.False(copy.transform.Find("Hidden")!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_keeps_local_values_and_notifies_the_parent()
    {
        var parent = new SceneObject("layer");
        parent.transform.localPosition = new Vector3(100, 0, 0);
        var template = new SceneObject("t");
        template.transform.localPosition = new Vector3(1, 2, 0);
        // Deactivated before the component is added, so the template's Holder never wakes and its
        // count is still 0 at the end.
        template.SetActive(false);
        var templateHolder = template.AddComponent<Holder>();

        // Given a component, Instantiate copies the whole scene object and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(templateHolder, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        // The local (1, 2, 0) is kept, and the parent's (100, 0, 0) is added to it.
        Assert.Equal(new Vector3(101, 2, 0), copy.transform.position);
        Assert.False(copy.sceneObject.activeSelf);
        Assert.Equal(0, copy.awakeCount); // inactive copies wake when first activated
        copy.sceneObject.SetActive(true);
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(0, templateHolder.awakeCount);
    }

    [Fact]
    public void A_template_handed_to_the_general_instantiate_makes_its_scene_object_under_the_parent()
    {
        var parent = new SceneObject("layer");
        var template = new ObjectTemplate("Card", System.Text.Encoding.UTF8.GetBytes("""{ "name": "Card", "position": [3, 0, 0] }"""));

        // The type argument decides the outcome: a SceneObject is an EngineObject, so this call
        // can return one. In the failing call below the type is inferred as ObjectTemplate, which
        // the created object is not.
        var copy = EngineObject.Instantiate<EngineObject>(template, parent.transform);
        var so = Assert.IsType<SceneObject>(copy);
        Assert.Equal("Card(Clone)", so.name);
        Assert.Same(parent.transform, so.transform.parent);
        Assert.Equal(3, so.transform.localPosition.X);
        // Asked for as a template, there is no such copy: the message says what to call instead.
        Assert.Contains("template.Instantiate()", Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(template)).Message);
        EngineObject.DestroyImmediate(template);
    }
}
