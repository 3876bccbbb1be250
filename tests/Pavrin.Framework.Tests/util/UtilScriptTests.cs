/*
 * Calls the framework's helpers from Lua chunks and checks the results on the C# side, which
 * covers overload choice, number and enum conversion, indexing and error reporting across the
 * boundary. Objects made in C# are passed as arguments to a function that the chunk returns; other
 * tests build their objects in the script itself. Each test gets its own Lua state from the
 * constructor.
 */
using Engine;
using Framework;
using Pavrin.Framework.Tests.script;
using Pavrin.Lua;

namespace Pavrin.Framework.Tests.Util;

/// <summary>The object and colour helpers as scripts call them, in a real Lua state.</summary>
public sealed class UtilScriptTests : FrameFixture
{
    readonly LuaState _lua;

    public UtilScriptTests()
    {
        LuaApiDumpTests.IncludeEverySurface();
        _lua = LuaState.Open();
    }

    /// <summary>
    /// The Lua state is closed before the base fixture is torn down, while the engine objects it
    /// may refer to still have their surroundings.
    /// </summary>
    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void SetColorPicksTheOverloadOfTheTarget()
    {
        var image = new SceneObject("Image", new RectTransform()).AddComponent<Image>();
        var text = new SceneObject("Text", new RectTransform()).AddComponent<Text>();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        var label = new SceneObject("Label").AddComponent<TextMesh>();
        // The script uses one method name for four component types, so the overload has to be
        // picked from the type of the first argument at run time.
        using var f = (LuaFunction)_lua.DoStringOrThrow("""
            return function(image, text, sprite, label)
                Framework.ColorUtil.SetColor(image, 1, 0, 0, 1)
                Framework.ColorUtil.SetColor(text, 0, 0, 1, 0.5)
                Framework.ColorUtil.SetColor(sprite, 0, 1, 0, 0.25)
                Framework.ColorUtil.SetColor(label, 1, 1, 0, 1)
            end
            """)[0]!;

        f.CallOrThrow(image, text, sprite, label);

        Assert.Equal(Color.red, image.color);
        Assert.Equal(new Color(0, 0, 1, 0.5f), text.color);
        Assert.Equal(new Color(0, 1, 0, 0.25f), sprite.color);
        Assert.Equal(new Color(1, 1, 0, 1), label.color);
    }

    [Fact]
    public void ScriptsScaleMoveAndRelayerObjects()
    {
        var result = _lua.DoStringOrThrow("""
            local go = Engine.SceneObject('Node')
            local child = Engine.SceneObject('Child')
            child.transform:SetParent(go.transform)
            local U = Framework.TransformUtil
            U.SetScale(go.transform, -2, 3, 1)
            U.MulScaleX(go.transform, 2)
            U.SetLocalPositionXY(go.transform, 5, 6)
            Framework.SceneObjectUtil.SetLayer(go, 5, true)
            local s = U.GetScale(go.transform)
            return s.x, s.y, go.transform.localPosition.y, child.layer
            """);

        // Lua numbers arrive as doubles, even the integer layer. The X scale is -2 × 2 = -4, and
        // the child's 5 shows that the recursive flag got through.
        Assert.Equal([-4.0, 3.0, 6.0, 5.0], result);
    }

    [Fact]
    public void BonesAreHandedOutByIndex()
    {
        var bones = new SceneObject("Bones").AddComponent<FindSkeletonBoneByIndex>();
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B").transform;
        bones.TransformList = [a, b];
        using var f = (LuaFunction)_lua.DoStringOrThrow("return function(c) return c:GetTransformByIndex(1).sceneObject.name end")[0]!;

        // The index is not shifted to Lua's counting from one: 1 reaches the list as it is and
        // gives the second entry.
        Assert.Equal(["B"], f.CallOrThrow(bones));
        // 2 equals the list's count and is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => bones.GetTransformByIndex(2));
    }

    [Fact]
    public void ScriptsReadKeysTouchesAndTheMouseOfThisFrame()
    {
        // The input is simulated before the frame is stepped, so that frame is the one in which
        // the key goes down and the touch begins.
        Input.Simulated.Tap(KeyCode.Escape);
        Input.Simulated.Touch(3, new System.Numerics.Vector2(40, 50));
        Input.Simulated.MoveMouse(new System.Numerics.Vector2(7, 8));
        Frames(1);

        var result = _lua.DoStringOrThrow("""
            local I = Framework.InputUtil
            local t = I.GetTouch(0)
            local all = I.GetTouches()
            return I.GetKeyDown(27), I.GetKeyDown(32), I.GetTouchCount(), t.fingerId, t.position.x, t.position.y,
                   t.phase == Engine.TouchPhase.Began, all.Length, I.GetMousePosition().y, I.GetMouseButton(0),
                   Engine.KeyCode.Escape
            """);

        // Keys cross as plain numbers: 27 is Escape, which was tapped, and 32 was not. The touch
        // is read at index 0 although its finger id is 3.
        Assert.Equal([true, false, 1.0, 3.0, 40.0, 50.0, true, 1.0, 8.0, false, 27.0], result);
    }

    [Fact]
    public void AnUnknownAxisIsAScriptErrorNamingIt()
    {
        // The failure inside the C# helper has to surface as a LuaException that still carries the
        // axis name.
        var e = Assert.Throws<LuaException>(() => _lua.DoStringOrThrow("return Framework.InputUtil.GetAxis('Jump')"));
        Assert.Contains("\"Jump\"", e.Message);
    }
}
