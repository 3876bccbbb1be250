/*
 * Builds the object tree that effect tests work on, without opening a window. The constructor
 * makes the canvas and registers the greyable shader, so both are ready before a test body runs.
 * ImageIn builds on Panel, and Greyable relies on the shader registered by the constructor.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Framework.Tests.ui.effects;

/// <summary>UI trees for the effect tests: a headless overlay canvas, panels and images under it, and a
/// greyable custom material (its shader declares "_UseGray").</summary>
public abstract class EffectScene : FrameFixture
{
    protected const string GreyableShader = "Test/Greyable";

    protected readonly Canvas canvas;

    protected EffectScene()
    {
        var so = new SceneObject("Canvas", new RectTransform());
        canvas = so.AddComponent<Canvas>();
        // Grey output depends on the KORVA_UI_GRAY define, not on the value of `_UseGray`.
        Shader.Register(GreyableShader, null, """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D _MainTex;
            uniform float _UseGray;
            out vec4 finalColor;
            void main()
            {
                vec4 c = texture(_MainTex, fragTexCoord) * fragColor;
            #ifdef KORVA_UI_GRAY
                float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                c = vec4(l, l, l, c.a);
            #endif
                finalColor = c;
            }
            """);
    }

    protected SceneObject Panel(string name, Transform? parent = null)
    {
        var so = new SceneObject(name, new RectTransform());
        so.transform.SetParent(parent ?? canvas.transform, false);
        ((RectTransform)so.transform).sizeDelta = new Vector2(100, 100);
        return so;
    }

    protected Image ImageIn(string name, Transform parent, Color? color = null, Material? material = null)
    {
        var image = Panel(name, parent).AddComponent<Image>();
        image.color = color ?? Color.white;
        // Without a material the image keeps its default one, which effects may treat differently
        // from a custom one.
        if (material != null) image.material = material;
        return image;
    }

    /// <summary>
    /// Each call makes a new material, so a test can check by reference that its own one was kept.
    /// </summary>
    protected static Material Greyable(string name = "Greyable") => new(GreyableShader) { name = name };
}
