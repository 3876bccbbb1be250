/*
 * Checks how a {"ref": path} in a component field becomes a live reference, and how it is written
 * back. Most tests put a few link fields into one shared tree, read the template's root or
 * instantiate it, and compare the resulting references by identity with objects found by walking
 * the tree. Failures are checked through the exception text, and doubtful writes through the
 * warnings in the log. Two tests use trees of their own, for controls that drive other parts and
 * for positions inside rectangles.
 */
using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>References from component fields to the template's own objects and components: what a path
/// and a component type pick, the references that name nothing, and their remapping onto each instance.</summary>
public sealed class TemplateReferenceTests : EngineFixture
{
    /// <summary>
    /// The duplicates are deliberate: two siblings are called Panel and the first carries two
    /// Images, so a lookup that didn't take the first match would be noticed. Only the first Panel
    /// has a Label. LINKS is replaced by the fields of the root's Links component.
    /// </summary>
    const string Tree = """
        {"name": "Dialog", "rect": {"sizeDelta": [400, 300]},
         "components": [{"type": "Pavrin.Engine.Tests.Assets.Links", "fields": {LINKS}}],
         "children": [
           {"name": "Panel", "rect": {},
            "components": [{"type": "Engine.Image"}, {"type": "Engine.Image", "fields": {"fillAmount": 0.5}}],
            "children": [{"name": "Label", "rect": {}, "components": [{"type": "Engine.Text"}]}]},
           {"name": "Panel", "rect": {}}]}
        """;

    /// <summary>
    /// Takes bare JSON members without braces; an empty string gives an empty field list, so the
    /// references keep their initial null.
    /// </summary>
    static ObjectTemplate Dialog(string links) => Templates.Of(Tree.Replace("LINKS", links), "Dialog");

    static Links LinksOf(SceneObject root) => root.GetComponent<Links>()!;

    [Fact]
    public void A_path_and_a_type_pick_the_first_object_and_component_that_match()
    {
        // Paths start below the root, so "" is the root itself. Without "component" the field's
        // type decides: a SceneObject or EngineObject field gets the object, and an Image field
        // gets its first Image. Naming a component picks that type instead, and a null entry keeps
        // its place in the list.
        var root = Dialog("""
            "target": {"ref": "Panel/Label"},
            "place": {"ref": ""},
            "image": {"ref": "Panel"},
            "any": {"ref": "Panel/Label", "component": "Engine.Text"},
            "anything": {"ref": "Panel"},
            "graphics": [{"ref": "Panel/Label"}, {"ref": "Panel", "component": "Engine.Image"}, null],
            "places": [{"ref": "Panel/Label", "component": "Engine.RectTransform"}]
            """).root;
        var links = LinksOf(root);
        var panel = root.transform.GetChild(0).sceneObject;
        var label = panel.transform.GetChild(0).sceneObject;

        Assert.Same(label, links.target);
        Assert.Same(root.transform, links.place);
        // Index 0 is the Image without fields, not the one with fillAmount 0.5.
        Assert.Same(panel.GetComponents<Image>()[0], links.image);
        Assert.Same(label.GetComponent<TextGraphic>(), links.any);
        Assert.Same(panel, links.anything);
        Assert.Equal(new Graphic?[] { label.GetComponent<TextGraphic>(), panel.GetComponent<Image>(), null }, links.graphics!);
        Assert.Equal([label.transform], links.places!);
    }

    /// <summary>
    /// Each row pairs a field list with the start of the expected message; some messages are cut
    /// short because only the beginning is compared. The rows cover unknown paths, missing or
    /// unsuitable components, and the wrong form for the field's type: a sprite takes a path or
    /// {"asset": ...}, a texture only a path. List entries are named by index, as in graphics[0].
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "\"target\": {\"ref\": \"Panel/Nobody\"}", "field \"target\": expected \"ref\" to name an object of the template; there is no \"Panel/Nobody\"" },
        { "\"target\": {\"ref\": 3}", "field \"target\": expected \"ref\" to be a path of object names (a string)" },
        { "\"image\": {\"ref\": \"Panel/Label\"}", "field \"image\": expected a component the object has; \"Panel/Label\" has no Engine.Image" },
        { "\"any\": {\"ref\": \"Panel\", \"component\": \"Engine.Nothing\"}", "field \"any\": expected a known component type; \"Engine.Nothing\" is unknown" },
        { "\"image\": {\"ref\": \"Panel/Label\", \"component\": \"Engine.Text\"}", "field \"image\": expected a component of type Engine.Image; Engine.Text is not one" },
        { "\"target\": \"UI/Dialog.prefab\"", "field \"target\": expected null, {\"ref\": a path in the template} or an asset path (a string beginning with \"Assets/\") of a template" },
        { "\"sprite\": {\"ref\": \"Panel\"}", "field \"sprite\": expected null, an asset path (a string beginning with \"Assets/\") or {\"asset\": a texture's path" },
        { "\"texture\": {\"asset\": \"Assets/a.png\"}", "field \"texture\": expected null or an asset path (a string beginning with \"Assets/\")" },
        { "\"sprite\": {\"asset\": \"a.png\"}", "field \"sprite\": expected {\"asset\": a texture's asset path" },
        { "\"graphics\": [{\"ref\": \"\"}]", "field \"graphics[0]\": expected a component the object has; \"\" has no Engine.Graphic" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_reference_that_names_nothing_fails_the_template(string links, string message)
    {
        // Reading root belongs inside the lambda, so the fault is caught whether construction or
        // the first use of root raises it.
        var e = Assert.Throws<InvalidDataException>(() => Dialog(links).root);
        Assert.StartsWith("object template Dialog: object Dialog: component " + typeof(Links).FullName + ": " + message, e.Message);
    }

    [Fact]
    public void Each_instance_points_its_references_at_its_own_objects()
    {
        var template = Dialog("""
            "target": {"ref": "Panel/Label"}, "image": {"ref": "Panel"}, "graphics": [{"ref": "Panel/Label"}],
            "places": [{"ref": "Panel"}, {"ref": ""}]
            """);

        var first = template.Instantiate();
        var second = template.Instantiate();

        // Both copies are checked after both exist, so a second instantiation that redirected the
        // first one's references would show up here.
        foreach (var copy in new[] { first, second })
        {
            var links = LinksOf(copy);
            var panel = copy.transform.GetChild(0);
            Assert.Same(panel.Find("Label")!.sceneObject, links.target);
            Assert.Same(panel.sceneObject.GetComponent<Image>(), links.image);
            Assert.Same(panel.Find("Label")!.sceneObject.GetComponent<TextGraphic>(), links.graphics![0]);
            Assert.Equal([panel, copy.transform], links.places!);
        }
        Assert.NotSame(LinksOf(first).target, LinksOf(second).target);
        // The template's own root must still point at its own Label, since later instances are
        // made from it.
        Assert.Same(template.root.transform.Find("Panel/Label")!.sceneObject, LinksOf(template.root).target);
    }

    [Fact]
    public void An_instantiated_slider_and_button_drive_their_own_parts()
    {
        var template = Templates.Of("""
            {"name": "Controls", "rect": {},
             "children": [
               {"name": "Slider", "rect": {"sizeDelta": [200, 20]},
                "components": [{"type": "Engine.Slider", "fields": {"fillRect": {"ref": "Slider/Fill"}, "maxValue": 10, "value": 4}}],
                "children": [{"name": "Fill", "rect": {"anchorMax": [0.4, 1]}}]},
               {"name": "Button", "rect": {},
                "components": [{"type": "Engine.Image"},
                               {"type": "Engine.Button", "fields": {"targetGraphic": {"ref": "Button"}, "interactable": false,
                                                                    "colors": {"disabledColor": [1, 0, 0, 1]}}}]}]}
            """, "Controls");

        var copy = template.Instantiate();
        var slider = copy.transform.Find("Slider")!.sceneObject.GetComponent<Slider>()!;
        // Only the copy's slider moves: 2.5 of 10 puts its fill's right anchor at 0.25, while the
        // template's fill stays at 0.4, which is 4 of 10. A fillRect still pointing into the
        // template would swap those results.
        slider.value = 2.5f;

        Assert.Equal(10, slider.maxValue);
        Assert.Equal(0.25f, ((RectTransform)copy.transform.Find("Slider/Fill")!).anchorMax.X);
        Assert.Equal(0.4f, ((RectTransform)template.root.transform.Find("Slider/Fill")!).anchorMax.X);
        var button = copy.transform.Find("Button")!.sceneObject;
        Assert.Same(button.GetComponent<Image>(), button.GetComponent<Button>()!.targetGraphic);
        // interactable is false in the JSON, so the copy's button is in the Disabled state and
        // tints its own Image with the red disabledColor.
        Assert.Equal(Button.State.Disabled, button.GetComponent<Button>()!.currentState);
        Assert.Equal(Color.red, button.GetComponent<Image>()!.crossFadeColor);
    }

    [Fact]
    public void A_reference_written_back_names_the_same_objects()
    {
        var root = Dialog("""
            "target": {"ref": "Panel/Label"}, "any": {"ref": "Panel", "component": "Engine.Image"}, "places": [{"ref": ""}]
            """).root;

        // The written bytes are read as a new template, so the references must resolve among new
        // objects and can't pass by pointing at the old ones.
        var again = new ObjectTemplate("again", TemplateJson.Write(root)).root;

        var links = LinksOf(again);
        Assert.Same(again.transform.Find("Panel/Label")!.sceneObject, links.target);
        Assert.Same(again.transform.Find("Panel")!.sceneObject.GetComponent<Image>(), links.any);
        Assert.Equal([again.transform], links.places!);
        // An empty log shows that each of these references could be written without a warning.
        Assert.Empty(logged);
    }

    [Fact]
    public void A_reference_to_a_later_sibling_of_the_same_name_is_written_with_a_warning()
    {
        var root = Dialog("").root;
        // Child 1 is the second Panel. Its path would be "Panel", which on reading picks child 0,
        // so the reference can't survive the round trip and the writer has to say so.
        LinksOf(root).target = root.transform.GetChild(1).sceneObject;

        TemplateJson.Write(root);

        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("\"Panel\" names an earlier sibling of the same name"));
    }

    [Fact]
    public void A_reference_to_an_object_outside_the_tree_without_an_asset_path_is_written_as_null()
    {
        var root = Dialog("").root;
        // An object made directly in code is outside the tree and has no asset path, which leaves
        // the writer nothing to name it by.
        LinksOf(root).target = new SceneObject("Elsewhere");

        var again = new ObjectTemplate("again", TemplateJson.Write(root)).root;

        Assert.Null(LinksOf(again).target);
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains(
            "writing object template Dialog: the root object: field " + typeof(Links).FullName + ".target: SceneObject \"Elsewhere\" is neither in the template nor an asset with a known path"));
    }

    [Fact]
    public void Positions_inside_rectangles_survive_instantiation()
    {
        var copy = Templates.Of("""
            {"name": "R", "rect": {"sizeDelta": [100, 100]},
             "children": [{"name": "C", "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "anchoredPosition": [-10, -5]}}]}
            """).Instantiate();

        // Measured from the parent's centre, the corner anchor [1, 1] of a 100 by 100 rectangle
        // lies at (50, 50); adding the anchored position (-10, -5) gives (40, 45).
        Assert.Equal(new Vector3(40, 45, 0), copy.transform.Find("C")!.localPosition);
    }
}
