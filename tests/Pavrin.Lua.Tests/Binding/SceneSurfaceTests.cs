/*
 * Builds small scenes from Lua and compares the values read back from them with a list in the same
 * order. Host objects such as a template or a texture are passed to a Lua function as arguments,
 * and the test destroys them at the end. The camera test changes the headless window size and must
 * put it back. The input test acts from Lua, steps one frame and only then checks.
 */
using System.Text;
using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>What scripts build screens with: templates instantiated under a parent, objects with a
/// rectangle transform and UI components, sprites made from textures, cameras and canvases, and the
/// simulated input an app's own tests press buttons with.</summary>
public sealed class SceneSurfaceTests : LuaFixture
{
    /// <summary>
    /// The root stands at x = 5, the number the expected local positions are worked out from. The
    /// text of the child label shows that children and their fields are copied too.
    /// </summary>
    static ObjectTemplate Card() => new("Card", Encoding.UTF8.GetBytes("""
        { "name": "Card", "position": [5, 0, 0],
          "children": [{ "name": "Label", "components": [{ "type": "Engine.Text", "fields": { "text": "Hi" } }] }] }
        """));

    /// <summary>
    /// Without the last argument, or with false, the template's 5 is kept as the local position
    /// under the parent. With true the world position is kept, so the local x becomes 5 - 100 =
    /// -95.
    /// </summary>
    [Theory]
    [InlineData("Engine.EngineObject.Instantiate(t)", "Card(Clone)", "", 5.0)]
    [InlineData("t:Instantiate()", "Card(Clone)", "", 5.0)]
    [InlineData("Engine.EngineObject.Instantiate(t, parent.transform)", "Card(Clone)", "Parent", 5.0)]
    [InlineData("Engine.EngineObject.Instantiate(t, parent.transform, false)", "Card(Clone)", "Parent", 5.0)]
    // Kept where the template puts it in the world: 5 units right of the origin, the parent standing at 100.
    [InlineData("Engine.EngineObject.Instantiate(t, parent.transform, true)", "Card(Clone)", "Parent", -95.0)]
    [InlineData("t:Instantiate(parent.transform, true)", "Card(Clone)", "Parent", -95.0)]
    public void ATemplateIsInstantiatedFromScriptsUnderItsParent(string call, string name, string parent, double localX)
    {
        // The two dollar signs make {{call}} the placeholder, so the case's Lua expression is
        // pasted in as code. There, t is the function's argument and parent the local object. The
        // "and ... or ''" gives an empty name when the new object has no parent, as in the first
        // two cases.
        using var f = (LuaFunction)Eval($$"""
            return function(t)
                local parent = Engine.SceneObject('Parent')
                parent.transform.position = Vector3(100, 0, 0)
                local go = {{call}}
                return go.name, go.transform.parent and go.transform.parent.name or '', go.transform.localPosition.x,
                    go.transform:Find('Label').sceneObject:GetComponent(Engine.Text).text
            end
            """)!;
        var template = Card();

        Assert.Equal([name, parent, localX, "Hi"], f.CallOrThrow(template));
        // No frame is stepped in this test, so the template is destroyed at once and not left for
        // a later frame.
        EngineObject.DestroyImmediate(template);
    }

    [Fact]
    public void ScriptsMakeAnObjectWithARectangleAndUIComponentsAndASpriteFromATexture()
    {
        var texture = new Texture2D(8, 4);
        using var f = (LuaFunction)Eval("""
            return function(tex)
                local go = Engine.SceneObject('Panel', Engine.RectTransform())
                go.transform.sizeDelta = Vector2(80, 40)
                local image = go:AddComponent(Engine.Image)
                image.sprite = Engine.Sprite.Create(tex)
                local part = Engine.Sprite.Create(tex, Engine.Rect(2, 0, 4, 2), Vector2(0, 1), 50)
                local clicked = 0
                local button = go:AddComponent(Engine.Button)
                button.onClick:AddListener(function() clicked = clicked + 1 end)
                button.onClick:Invoke()
                return go.transform.sizeDelta.x, image.sprite.texture == tex, image.sprite.rect.width, part.rect.x,
                    part.rect.width, part.pivot.y, part.pixelsPerUnit, clicked, go:GetComponent(Engine.RawImage) == nil
            end
            """)!;

        // A sprite made from the texture alone covers all of it, so its width is 8. The second
        // takes the region, pivot and pixels per unit it is given. One Invoke runs the Lua
        // listener once, and asking for a component the object lacks gives nil.
        Assert.Equal([80.0, true, 8.0, 2.0, 4.0, 1.0, 50.0, 1.0, true], f.CallOrThrow(texture));
        EngineObject.DestroyImmediate(texture);
    }

    [Fact]
    public void ACameraIsSetUpAndConvertsBetweenScreenAndWorldPoints()
    {
        // The screen points below depend on this size, so it is set before the chunk runs.
        Window.SetHeadlessSize(640, 360);
        try
        {
            // The camera looks straight at the origin, which lands in the middle of the screen:
            // 640 / 2 = 320 and 360 / 2 = 180. An orthographic size of 5 is half the visible
            // height, so the top edge, screen y = 360, is world y = 5. The z of 10 in that point
            // is the distance from the camera.
            Assert.Equal([2.0, 5.0, 3.0, 32.0, 1.0, 0.0, 320.0, 180.0, 5.0, -10.0, true], Lua.DoStringOrThrow("""
                local go = Engine.SceneObject('Cam')
                go.transform.position = Vector3(0, 0, -10)
                local cam = go:AddComponent(Engine.Camera)
                cam.orthographic = true
                cam.orthographicSize = 5
                cam.aspect = 2
                cam.depth = 3
                cam.cullingMask = 32
                cam.backgroundColor = Color(1, 0, 0, 1)
                cam.clearFlags = Engine.CameraClearFlags.Depth
                local centre = cam:WorldToScreenPoint(Vector3(0, 0, 0))
                local top = cam:ScreenToWorldPoint(Vector3(320, 360, 10))
                return cam.aspect, cam.orthographicSize, cam.depth, cam.cullingMask, cam.backgroundColor.r,
                    cam.backgroundColor.g, centre.x, centre.y, top.y, go.transform.position.z,
                    cam.clearFlags == Engine.CameraClearFlags.Depth
                """));
        }
        finally
        {
            // Runs even when the assertion fails, so the changed size does not stay behind.
            Window.SetHeadlessSize(1280, 720);
        }
    }

    [Fact]
    public void ACanvasIsPutInCameraSpaceAndScaledFromScripts()
    {
        // The enum value ScreenSpaceCamera reads back as the number 1. The inner object is put
        // under the root before it gets its own canvas, and that nested canvas must name the outer
        // one as its root canvas.
        Assert.Equal([1.0, "UICam", 7.0, true, true, 1280.0, 1.0, true], Lua.DoStringOrThrow("""
            local cam = Engine.SceneObject('UICam'):AddComponent(Engine.Camera)
            local root = Engine.SceneObject('Root', Engine.RectTransform())
            local canvas = root:AddComponent(Engine.Canvas)
            canvas.renderMode = Engine.RenderMode.ScreenSpaceCamera
            canvas.worldCamera = cam
            canvas.sortingOrder = 7
            local inner = Engine.SceneObject('Inner', Engine.RectTransform())
            inner.transform:SetParent(root.transform, false)
            local nested = inner:AddComponent(Engine.Canvas)
            local scaler = root:AddComponent(Engine.CanvasScaler)
            scaler.uiScaleMode = Engine.CanvasScaler.ScaleMode.ScaleWithScreenSize
            scaler.referenceResolution = Vector2(1280, 720)
            scaler.matchWidthOrHeight = 1
            local raycaster = root:AddComponent(Engine.GraphicRaycaster)
            return canvas.renderMode, canvas.worldCamera.sceneObject.name, canvas.sortingOrder, canvas.isRootCanvas,
                nested.rootCanvas == canvas, scaler.referenceResolution.x, scaler.matchWidthOrHeight, raycaster.enabled
            """));
    }

    /// <summary>
    /// Each case pairs an action with a check that is true only if both of its halves hold. A press
    /// leaves the key or button held, while a tap shows both down and up in the same frame and
    /// leaves nothing held.
    /// </summary>
    [Theory]
    [InlineData("S.Press(Engine.KeyCode.Space)", "return Engine.Input.GetKeyDown(Engine.KeyCode.Space) and Engine.Input.GetKey(Engine.KeyCode.Space)")]
    [InlineData("S.Tap(Engine.KeyCode.Escape)", "return Engine.Input.GetKeyDown(Engine.KeyCode.Escape) and Engine.Input.GetKeyUp(Engine.KeyCode.Escape)")]
    [InlineData("S.PressButton(0)", "return Engine.Input.GetMouseButtonDown(0) and Engine.Input.GetMouseButton(0)")]
    [InlineData("S.TapButton(1)", "return Engine.Input.GetMouseButtonDown(1) and not Engine.Input.GetMouseButton(1)")]
    [InlineData("S.MoveMouse(Vector2(30, 40))", "return Engine.Input.mousePosition.x == 30 and Engine.Input.mousePosition.y == 40")]
    [InlineData("S.Scroll(2)", "return Engine.Input.mouseScrollDelta == 2")]
    [InlineData("S.Touch(3, Vector2(5, 6))", "return Engine.Input.touchCount == 1 and Engine.Input.GetTouch(0).fingerId == 3")]
    public void ScriptsDriveTheSimulatedInputThatTheNextFrameSees(string act, string check)
    {
        var loop = new EngineLoop(new ManualClock(1 / 30.0));
        // S is local to this chunk, so the check has to use full names.
        Lua.DoStringOrThrow("local S = Engine.Input.Simulated " + act);
        // Input reports the simulated action only once a frame has run, so the step belongs
        // between the action and the check. A second step would already clear the down and up
        // states.
        loop.Step();

        Assert.Equal(true, Eval(check));
    }
}
