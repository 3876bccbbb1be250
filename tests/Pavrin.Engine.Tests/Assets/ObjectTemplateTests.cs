/*
 * Checks how an object template turns JSON into a prototype tree and how instances are copied from
 * it. The tests build a template from text with Template, then either call Instantiate, which puts
 * a copy into the scene, or read root to look at the prototype itself. Faults in the JSON surface
 * on that first use, not in the constructor. Two tests replace the static
 * ObjectTemplate.Deserializer and put the earlier one back in a finally block, because it is
 * shared by the whole process.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

public sealed class ObjectTemplateTests : EngineFixture
{
    /// <summary>
    /// The template is named "Dialog" whatever the JSON says, so messages begin with "object
    /// template Dialog" even where the root object is called "D".
    /// </summary>
    static ObjectTemplate Template(string json) => new("Dialog", Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Instances_are_independent_copies_placed_where_asked()
    {
        var template = Template("""
            {"name":"Dialog","layer":5,"children":[
              {"name":"Title","tag":"Label","position":[0,40,0]},
              {"name":"Hidden","active":false,"children":[{"name":"Deep"}]}]}
            """);
        var parent = new SceneObject("Canvas");

        var first = template.Instantiate(parent.transform);
        var second = template.Instantiate();
        // Renames a child of one instance. The lookups of "Title" below would fail if the second
        // instance shared its children with the first.
        first.transform.Find("Title")!.sceneObject.name = "Renamed";

        Assert.Same(parent.transform, first.transform.parent);
        Assert.Null(second.transform.parent);
        Assert.NotNull(second.transform.Find("Title"));
        Assert.Equal(40, second.transform.Find("Title")!.localPosition.Y);
        Assert.Equal("Label", second.transform.Find("Title")!.sceneObject.tag);
        // "Deep" is not marked inactive itself; it is inactive in the hierarchy through its parent
        // "Hidden".
        Assert.False(second.transform.Find("Hidden/Deep")!.sceneObject.activeInHierarchy);
        // The prototype keeps the plain name "Dialog" but is not part of the scene, and the
        // instances carry a "(Clone)" suffix, so the search finds nothing.
        Assert.Null(SceneObject.Find("Dialog"));
        Assert.Equal(2, template.root.transform.childCount);
        Assert.False(template.root.activeInHierarchy);
    }

    [Theory]
    [InlineData("not json", "object template Dialog: ")]
    [InlineData("[]", "root object: an object must be a JSON object")]
    [InlineData("""{"layer":1}""", "root object: \"name\" (a string) is missing")]
    [InlineData("""{"name":"D","children":[{"name":"C","layer":40}]}""", "object D/C: \"layer\" must be an integer from 0 to 31")]
    [InlineData("""{"name":"D","position":[1,2]}""", "object D: \"position\" must be an array of 3 numbers")]
    [InlineData("""{"name":"D","active":"yes"}""", "object D: \"active\" must be true or false")]
    [InlineData("""{"name":"D","children":{}}""", "object D: \"children\" must be an array")]
    [InlineData("""{"name":"D","rect":{"pivot":[1]}}""", "object D: \"rect\": \"pivot\" must be an array of 2 numbers")]
    [InlineData("""{"name":"D","components":{}}""", "object D: \"components\" must be an array")]
    [InlineData("""{"name":"D","components":[{"fields":{}}]}""", "object D: a component needs \"type\" (a string: the full name of its class)")]
    [InlineData("""{"name":"D","children":[{"name":"C","components":[{"type":"Engine.Imag"}]}]}""", "object D/C: unknown component type \"Engine.Imag\"")]
    [InlineData("""{"name":"D","components":[{"type":"Image"}]}""", "object D: unknown component type \"Image\"")]
    [InlineData("""{"name":"D","components":[{"type":"Engine.RectTransform"}]}""", "object D: component Engine.RectTransform: the transform is not listed among the components")]
    [InlineData("""{"name":"D","components":[{"type":"Engine.Image","enabled":1}]}""", "object D: component Engine.Image: \"enabled\" must be true or false")]
    [InlineData("""{"name":"D","components":[{"type":"Engine.Image","fields":[]}]}""", "object D: component Engine.Image: \"fields\" must be an object")]
    public void Malformed_templates_fail_naming_the_template_and_the_object(string json, string message)
    {
        // The constructor stands outside Assert.Throws, so it must accept even text that is not
        // JSON.
        var template = Template(json);
        var e = Assert.Throws<InvalidDataException>(() => template.Instantiate());
        Assert.StartsWith("object template Dialog: ", e.Message);
        Assert.Contains(message, e.Message);
        // A fault in a child, such as D/C with layer 40, must not leave a half-built root behind
        // in the scene.
        Assert.Equal(0, global::Engine.Scene.rootCount);
    }

    [Fact]
    public void Members_it_does_not_know_are_skipped()
    {
        // "since" on a component and "extra" on an object are unknown members. They must cost
        // neither the component nor the child, and must not cause a log line.
        var copy = Template("""{"name":"D","components":[{"type":"Engine.Image","since":2}],"children":[{"name":"C","extra":1}]}""").Instantiate();
        Assert.NotNull(copy.transform.Find("C"));
        Assert.NotNull(copy.GetComponent<Image>());
        Assert.Empty(logged);
    }

    [Fact]
    public void Components_come_in_order_with_their_enabled_state_and_rect_makes_a_rectangle_transform()
    {
        // Reads the prototype through root, so nothing is instantiated here.
        var root = Template("""
            {"name":"D","rect":{"sizeDelta":[200,100]},
             "components":[{"type":"Engine.Canvas"},{"type":"Engine.Image","enabled":false},{"type":"Engine.Image"}],
             "children":[{"name":"C","position":[5,5,7],"rect":{"anchorMin":[0,0],"anchorMax":[0,0],"pivot":[0,0],"anchoredPosition":[3,4],"sizeDelta":[30,40]}},
                         {"name":"Plain"}]}
            """).root;

        var images = root.GetComponents<Image>();
        // The disabled image is listed first in the JSON, so the result false, true proves both
        // the order and the enabled state.
        Assert.Equal([false, true], images.Select(i => i.enabled));
        Assert.NotNull(root.GetComponent<Canvas>());
        var c = Assert.IsType<RectTransform>(root.transform.Find("C"));
        Assert.Equal((new Vector2(3, 4), new Vector2(30, 40)), (c.anchoredPosition, c.sizeDelta));
        // The anchored values place the rectangle; z is the file's.
        var parentRect = ((RectTransform)root.transform).rect;
        // The file gives position [5,5,7] as well as anchored values. With the anchors and pivot
        // at 0, x and y are the parent rectangle's corner plus 3 and 4, which replaces both fives;
        // only the 7 of the position remains.
        Assert.Equal(new Vector3(parentRect.x + 3, parentRect.y + 4, 7), c.localPosition);
        // Without a "rect" member an object gets a plain transform, even below a parent that has a
        // rectangle.
        Assert.IsNotType<RectTransform>(root.transform.Find("Plain"));
    }

    [Fact]
    public void A_plugged_in_deserializer_builds_the_prototype()
    {
        var original = ObjectTemplate.Deserializer;
        try
        {
            var seen = new List<string>();
            ObjectTemplate.Deserializer = t =>
            {
                seen.Add(t.name);
                // Read parses the inner template directly and does not pass through the hook, so
                // seen receives only the outer template's name.
                return TemplateJson.Read(new ObjectTemplate(t.name, """{"name":"FromHook"}"""u8.ToArray()));
            };
            // This text is not JSON, so the test passes only if the hook's result is used in place
            // of the template's own bytes.
            var template = Template("ignored");

            template.Instantiate();
            template.Instantiate();

            // One entry after two calls to Instantiate: the prototype is built once and kept, and
            // both copies come from it.
            Assert.Equal(["Dialog"], seen);
            Assert.Equal(2, global::Engine.Scene.roots.Count(r => r.name == "FromHook(Clone)"));
        }
        finally { ObjectTemplate.Deserializer = original; }
    }

    [Fact]
    public void A_deserializer_that_places_its_result_in_the_scene_is_refused()
    {
        var original = ObjectTemplate.Deserializer;
        try
        {
            // An object made with this constructor goes into the scene, while a prototype has to
            // stay outside it.
            ObjectTemplate.Deserializer = _ => new SceneObject("Placed");
            Assert.Throws<InvalidOperationException>(() => Template("{}").Instantiate());
        }
        finally { ObjectTemplate.Deserializer = original; }
    }

    [Fact]
    public void A_destroyed_template_cannot_be_instantiated_and_its_instances_stay()
    {
        var template = Template("""{"name":"D"}""");
        // The copy is made before the template is destroyed, so the refusal below also holds for a
        // template whose prototype was already built.
        var copy = template.Instantiate();
        EngineObject.DestroyImmediate(template);

        Assert.Throws<ObjectDisposedException>(() => template.Instantiate());
        Assert.True(EngineObject.IsAlive(copy));
    }
}
