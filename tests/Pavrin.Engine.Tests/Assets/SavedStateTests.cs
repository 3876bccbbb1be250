/*
 * Checks, one property at a time, that a component's settings survive copying and a round trip
 * through template JSON. The table Cases maps a case name to a component type, a property and a
 * factory for its value. For each name, Arrange builds a component with that value set; the two
 * theories then copy it, by Instantiate or by TemplateJson, and compare what Read finds on the
 * copy. A last test follows an image's sprite through instantiation to the texture it draws.
 */
using System.Numerics;
using Engine;
using TextGraphic = Engine.Text;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>The settings the engine's components keep in properties are saved state: instantiation copies
/// them and templates write and read them back.</summary>
public sealed class SavedStateTests : EngineFixture
{
    /// <summary>
    /// To cover a new setting, add an entry here; both theories pick it up. Choose a value that
    /// differs from the property's initial one, or the test would pass even if nothing were copied.
    /// It must also be acceptable while the other properties keep their initial values, because a
    /// case sets only one. The factories delay the making of sprites, textures and materials until
    /// a case runs and give each run new ones.
    /// </summary>
    static readonly Dictionary<string, (Type type, string property, Func<object> value)> Cases = new()
    {
        ["Image.sprite"] = (typeof(Image), "sprite", () => Sprite.Create(new Texture2D(4, 2))),
        ["Image.type"] = (typeof(Image), "type", () => Image.Type.Filled),
        ["Image.fillMethod"] = (typeof(Image), "fillMethod", () => Image.FillMethod.Vertical),
        ["Image.fillAmount"] = (typeof(Image), "fillAmount", () => 0.3f),
        ["Image.fillOrigin"] = (typeof(Image), "fillOrigin", () => 1),
        ["Image.fillClockwise"] = (typeof(Image), "fillClockwise", () => false),
        ["Graphic.color"] = (typeof(Image), "color", () => new Color(0.1f, 0.2f, 0.3f, 0.4f)),
        ["Graphic.raycastTarget"] = (typeof(Image), "raycastTarget", () => false),
        ["Graphic.material"] = (typeof(Image), "material", () => new Material("UI/Other")),
        ["RawImage.texture"] = (typeof(RawImage), "texture", () => new Texture2D(3, 3)),
        ["RawImage.uvRect"] = (typeof(RawImage), "uvRect", () => new Rect(0.25f, 0, 0.5f, 1)),
        ["Text.text"] = (typeof(TextGraphic), "text", () => "hello"),
        ["Text.fontSize"] = (typeof(TextGraphic), "fontSize", () => 31),
        ["Text.fontStyle"] = (typeof(TextGraphic), "fontStyle", () => FontStyle.BoldAndItalic),
        ["Text.alignment"] = (typeof(TextGraphic), "alignment", () => TextAnchor.LowerRight),
        ["Text.horizontalOverflow"] = (typeof(TextGraphic), "horizontalOverflow", () => HorizontalWrapMode.Overflow),
        ["Text.lineSpacing"] = (typeof(TextGraphic), "lineSpacing", () => 1.25f),
        ["Text.supportRichText"] = (typeof(TextGraphic), "supportRichText", () => false),
        ["Button.interactable"] = (typeof(Button), "interactable", () => false),
        ["Button.colors"] = (typeof(Button), "colors", () => ColorBlock.defaultColorBlock with { normalColor = Color.red, fadeDuration = 1 }),
        ["Slider.minValue"] = (typeof(Slider), "minValue", () => -2f),
        ["Slider.maxValue"] = (typeof(Slider), "maxValue", () => 5f),
        ["Slider.value"] = (typeof(Slider), "value", () => 0.5f),
        ["Slider.interactable"] = (typeof(Slider), "interactable", () => false),
        ["Canvas.renderMode"] = (typeof(Canvas), "renderMode", () => RenderMode.WorldSpace),
        ["Canvas.planeDistance"] = (typeof(Canvas), "planeDistance", () => 20f),
        ["Canvas.sortingLayerID"] = (typeof(Canvas), "sortingLayerID", () => 2),
        ["Canvas.sortingOrder"] = (typeof(Canvas), "sortingOrder", () => 4),
        ["Canvas.overrideSorting"] = (typeof(Canvas), "overrideSorting", () => true),
        ["Canvas.referencePixelsPerUnit"] = (typeof(Canvas), "referencePixelsPerUnit", () => 50f),
        ["CanvasScaler.uiScaleMode"] = (typeof(CanvasScaler), "uiScaleMode", () => CanvasScaler.ScaleMode.ScaleWithScreenSize),
        ["CanvasScaler.referenceResolution"] = (typeof(CanvasScaler), "referenceResolution", () => new Vector2(1280, 720)),
        ["CanvasScaler.screenMatchMode"] = (typeof(CanvasScaler), "screenMatchMode", () => CanvasScaler.ScreenMatchMode.Expand),
        ["CanvasScaler.matchWidthOrHeight"] = (typeof(CanvasScaler), "matchWidthOrHeight", () => 0.5f),
        ["CanvasScaler.scaleFactor"] = (typeof(CanvasScaler), "scaleFactor", () => 2f),
        ["Camera.orthographic"] = (typeof(Camera), "orthographic", () => false),
        ["Camera.orthographicSize"] = (typeof(Camera), "orthographicSize", () => 3f),
        ["Camera.fieldOfView"] = (typeof(Camera), "fieldOfView", () => 40f),
        ["Camera.nearClipPlane"] = (typeof(Camera), "nearClipPlane", () => 1f),
        ["Camera.farClipPlane"] = (typeof(Camera), "farClipPlane", () => 50f),
        ["Camera.depth"] = (typeof(Camera), "depth", () => 2f),
        ["Camera.backgroundColor"] = (typeof(Camera), "backgroundColor", () => Color.green),
        ["Camera.clearFlags"] = (typeof(Camera), "clearFlags", () => CameraClearFlags.Depth),
        ["Camera.cullingMask"] = (typeof(Camera), "cullingMask", () => 5),
        ["Camera.rect"] = (typeof(Camera), "rect", () => new Rect(0, 0, 0.5f, 1)),
        ["AudioSource.volume"] = (typeof(AudioSource), "volume", () => 0.5f),
        ["AudioSource.loop"] = (typeof(AudioSource), "loop", () => true),
    };

    /// <summary>
    /// Only the names go to xUnit: strings can be listed as separate cases, while types and
    /// factories stay in the private table. The member itself must be public for MemberData.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>An object with the component of the case, its property set to the case's value.</summary>
    static (Component component, object value) Arrange(string name)
    {
        var (type, property, make) = Cases[name];
        // The holder gets a rectangle transform because many of the cases are UI components.
        var component = new SceneObject("Holder", new RectTransform()).AddComponent(type);
        // The factory is called once and its result returned with the component, so a test
        // compares the copy with the very object that was set.
        var value = make();
        // GetProperty also finds inherited public properties, which is how "Graphic.color" can be
        // set on an Image. A misspelt property name gives null and fails here.
        type.GetProperty(property)!.SetValue(component, value);
        return (component, value);
    }

    /// <summary>
    /// Looks the property up on the component's runtime type, so it serves the component from
    /// Arrange and its copy alike.
    /// </summary>
    static object? Read(Component c, string name) => c.GetType().GetProperty(Cases[name].property)!.GetValue(c);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Instantiate_copies_the_setting(string name)
    {
        var (component, value) = Arrange(name);
        // Instantiate is given the component and returns the matching component of the copied
        // object, so it can be read directly.
        Assert.Equal(value, Read(EngineObject.Instantiate(component), name));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_template_writes_and_reads_back_the_setting(string name)
    {
        var (component, value) = Arrange(name);
        // The resolver is static and shared with other tests, hence the restore in finally. Cases
        // without an asset leave it unchanged, and for them the restore has no effect.
        var original = ObjectTemplate.AssetResolver;
        try
        {
            // Assets come back through the path they were known by.
            if (value is EngineObject asset)
            {
                // JSON can hold an asset only as a path. For the case "Image.sprite" the asset is
                // remembered as "Assets/Saved/Image.sprite", Write puts that path into the field,
                // and the resolver below hands the same object back for it. Any other path gives
                // null, so a wrongly written path would fail the comparison.
                TemplateAssets.Remember(asset, "Assets/Saved/" + name);
                ObjectTemplate.AssetResolver = (path, _, _) => path == "Assets/Saved/" + name ? asset : null;
            }
            // Reading root builds the objects and resolves their assets at once. This must happen
            // inside the try block, while the replaced resolver is still in place.
            var copy = new ObjectTemplate("saved", TemplateJson.Write(component.sceneObject)).root;

            // The component is looked up by the type of the one written, so a component missing
            // from the JSON fails the test as well.
            Assert.Equal(value, Read(copy.GetComponent(component.GetType())!, name));
        }
        finally { ObjectTemplate.AssetResolver = original; }
    }

    [Fact]
    public void An_instantiated_image_keeps_its_sprite_and_draws_its_texture()
    {
        var picture = new Texture2D(4, 2);
        var image = new SceneObject("Face", new RectTransform()).AddComponent<Image>();
        image.sprite = Sprite.Create(picture);

        var copy = EngineObject.Instantiate(image);

        // Assets are shared between an object and its copy, not cloned: both images hold one
        // sprite, and the copy draws the texture that sprite was made from.
        Assert.Same(image.sprite, copy.sprite);
        Assert.Same(picture, copy.mainTexture);
    }
}
