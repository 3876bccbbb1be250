/*
 * Each test returns a whole list of values from one Lua chunk and compares it in order with the
 * expected list, so a value added to the chunk needs its partner at the same place. The shared
 * material is made in C# and passed to a Lua function as an argument.
 */
using Engine;

namespace Pavrin.Lua.Tests.Binding;

/// <summary>The engine's drawing types as scripts reach them: sprite renderers, materials, shaders and
/// temporary render textures.</summary>
public sealed class RenderingSurfaceTests : LuaFixture
{
    [Fact]
    public void ScriptsSetUpASpriteRendererAndItsOwnMaterial()
    {
        var shared = new Material(Shader.DefaultName) { name = "Shared" };
        using var f = (LuaFunction)Eval(
            "return function(shared) " +
            "local sr = Engine.SceneObject('s'):AddComponent(Engine.SpriteRenderer) " +
            "sr.sharedMaterial = shared sr.flipX = true sr.sortingLayerName = 'UI' sr.sortingOrder = 3 sr.color = Color(1, 0, 0, 1) " +
            "local m = sr.material m.color = Color(0, 1, 0, 1) m:SetFloat('_Amount', 0.5) m:EnableKeyword('SOFT') " +
            "return sr.flipX, sr.flipY, sr.sortingLayerID, sr.sortingOrder, sr.color.g, m == shared, shared.color.g, " +
            "m:GetFloat('_Amount'), m:IsKeywordEnabled('SOFT'), m:HasProperty('_MainTex'), m.shader == Engine.Shader.Find('UI/Default') " +
            "end")!;

        // Reading sr.material gives a material other than the one assigned, so m == shared is
        // false. The layer name 'UI' reads back as ID 2.
        Assert.Equal([true, false, 2.0, 3.0, 0.0, false, 1.0, 0.5, true, true, true], f.CallOrThrow(shared));
    }

    [Fact]
    public void ScriptsBorrowAndReturnTemporaryRenderTextures()
    {
        // a is released before b is asked for with the same size, so the same texture comes back
        // and a == b. An unknown shader name gives nil.
        var results = Lua.DoStringOrThrow(
            "local a = Engine.RenderTexture.GetTemporary(32, 16) Engine.RenderTexture.ReleaseTemporary(a) " +
            "local b = Engine.RenderTexture.GetTemporary(32, 16) " +
            "return a == b, b.width, b.height, Engine.Shader.Find('No/Such') == nil");

        Assert.Equal([true, 32.0, 16.0, true], results);
    }
}
