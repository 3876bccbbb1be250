/*
 * Registers GLSL texts under names and asserts on what lookup, materials and keyword variants
 * report afterwards, without drawing a frame. Names come from Unique so that registrations in
 * different cases cannot replace one another; only the built-in default shader is addressed by its
 * fixed name. Most tests use the _Tint uniform as a probe: whether a material has that property
 * tells which source it currently follows. Failures show up in three ways: an exception for a
 * forbidden call, null for a rejected asset, and a logged warning beside that null.
 */
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Shaders as text: registration and lookup, the properties read from their uniforms, keyword
/// variants and shader assets. Nothing here needs a window.</summary>
public class ShaderTests : EngineFixture
{
    /// <summary>
    /// Covers the declaration forms the uniform scan has to cope with: a precision qualifier, two
    /// names in one statement, an array size, and declarations inside both kinds of comment, which
    /// must not count.
    /// </summary>
    const string Declaring = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 _Tint;
        uniform highp float _Amount, _Weights[2];
        uniform sampler2D _Mask;
        // uniform float _Commented;
        /* uniform float _Blocked; */
        out vec4 finalColor;
        void main() { finalColor = _Tint * _Amount; }
        """;

    /// <summary>
    /// Gives a different name on each call, so a test that looks its shader up again has to keep
    /// the result in a variable.
    /// </summary>
    static string Unique(string name) => "Test/" + name + "/" + Guid.NewGuid().ToString("N");

    [Theory]
    [InlineData("_Tint", true)]
    [InlineData("_Amount", true)]
    [InlineData("_Weights", true)]    // an array, named without its size
    [InlineData("_Mask", true)]
    [InlineData("_Color", true)]      // every material has these two
    [InlineData("_MainTex", true)]
    [InlineData("_Commented", false)]
    [InlineData("_Blocked", false)]
    [InlineData("mvp", false)]        // set by the engine, not a property
    [InlineData("_Missing", false)]
    public void AMaterialHasThePropertiesItsShaderDeclares(string property, bool has)
    {
        var material = new Material(Shader.Register(Unique("Declaring"), null, Declaring));

        Assert.Equal(has, material.HasProperty(property));
    }

    /// <summary>
    /// A material made by name stays tied to that name, not to the shader object it resolved to
    /// first. The steps run in order: fallback to the default, first registration, then
    /// replacement, with the same material watched throughout.
    /// </summary>
    [Fact]
    public void ShadersAreFoundByNameAndAReplacedOneIsFollowedByItsMaterials()
    {
        var name = Unique("Replaced");
        var material = new Material(name);
        Assert.Same(Shader.Find(Shader.DefaultName), material.shader); // nothing of that name yet
        Assert.Null(Shader.Find(name));
        Assert.False(material.HasProperty("_Tint"));

        var first = Shader.Register(name, null, Declaring);
        Assert.Same(first, Shader.Find(name));
        Assert.Same(first, material.shader);
        Assert.True(material.HasProperty("_Tint"));
        Assert.Contains("uniform mat4 mvp;", first.vertexSource); // the default vertex stage

        // Registering a taken name updates the existing shader object in place, so references to
        // it stay good. This text has no version line, so one is put in front, and it declares no
        // uniforms, so _Tint disappears from the material.
        var again = Shader.Register(name, null, "void main() { }");
        Assert.Same(first, again);
        Assert.StartsWith("#version 330\n", again.fragmentSource);
        Assert.False(material.HasProperty("_Tint"));

        // The default's name cannot be registered over. The property list checked next would
        // contain _Tint if the refused call had still changed the source.
        Assert.Throws<ArgumentException>(() => Shader.Register(Shader.DefaultName, null, Declaring));
        Assert.Equal(new[] { "_MainTex", "_Color" }, Shader.Find(Shader.DefaultName)!.propertyNames);
    }

    [Fact]
    public void EachKeywordSetIsOneVariantWithItsDefinesAfterTheVersionLine()
    {
        // The version directive is on the second line here. GLSL allows only comments and white
        // space before it, so defines inserted at the very top would break the shader.
        var shader = Shader.Register(Unique("Keywords"), null, "// first line\n#version 330 core\nvoid main() { }\n");
        var a = new Material(shader);
        // The two materials enable the same keywords in opposite orders. They must share one
        // variant, and its defines come out with USE_A first either way.
        a.EnableKeyword("USE_B");
        a.EnableKeyword("USE_A");
        var b = new Material(shader);
        b.EnableKeyword("USE_A");
        b.EnableKeyword("USE_B");
        var plain = new Material(shader);

        var va = shader.GetVariant(a.keywordSet);
        Assert.Same(va, shader.GetVariant(b.keywordSet));
        Assert.Equal("// first line\n#version 330 core\n#define USE_A\n#define USE_B\nvoid main() { }\n", va.fragmentCode);
        // The vertex stage was given as null, so this is the default one, and it receives the same
        // defines as the fragment stage.
        Assert.StartsWith("#version 330\n#define USE_A\n#define USE_B\n", va.vertexCode);
        var vp = shader.GetVariant(plain.keywordSet);
        Assert.NotSame(va, vp);
        Assert.Equal(shader.fragmentSource, vp.fragmentCode);

        // Only USE_A is left, which must select another variant than the pair did, and the same
        // one as a keyword list written out by hand.
        b.DisableKeyword("USE_B");
        Assert.NotSame(va, shader.GetVariant(b.keywordSet));
        Assert.Same(shader.GetVariant(b.keywordSet), shader.GetVariant(["USE_A"]));
    }

    /// <summary>
    /// Each row holds the asset text, whether it converts, and the start expected of the vertex
    /// stage, where null stands for the default stage. Texts that convert must declare _Tint, since
    /// the test looks for it.
    /// </summary>
    public static TheoryData<string, bool, string?> Assets => new()
    {
        // One text for both stages, told apart by VERTEX and FRAGMENT.
        { "// shader: X\n#version 330\n#ifdef VERTEX\nuniform mat4 mvp;\nvoid main() { }\n#endif\n#ifdef FRAGMENT\nuniform vec4 _Tint;\nvoid main() { }\n#endif\n",
          true, "#version 330\n#define VERTEX\n" },
        // A fragment stage alone goes with the default vertex stage.
        { "#version 330\nuniform vec4 _Tint;\nout vec4 c;\nvoid main() { c = _Tint; }\n", true, null },
        // VERTEX only in a comment does not make it a two-stage text.
        { "#version 330\n// #ifdef VERTEX\nuniform vec4 _Tint;\nvoid main() { }\n", true, null },
        // Not GLSL at all.
        { "Shader \"Pavrin/UI/Default Gray\" { Properties { _Tint (\"Tint\", Color) = (1,1,1,1) } }", false, null },
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void AShaderAssetBecomesAShaderWhenItIsGlslOfOurs(string text, bool converts, string? vertexStart)
    {
        var name = Unique("Asset");
        var shader = Shader.Register(new ShaderData(name, Encoding.UTF8.GetBytes(text)));

        if (!converts)
        {
            // A rejected asset leaves nothing registered under its name, and the warning names
            // both the shader and the missing #version.
            Assert.Null(shader);
            Assert.Null(Shader.Find(name));
            Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains(name) && l.text.Contains("#version"));
            return;
        }
        Assert.NotNull(shader);
        Assert.Same(shader, Shader.Find(name));
        Assert.True(new Material(name).HasProperty("_Tint"));
        if (vertexStart == null)
        {
            Assert.Equal(Shader.Find(Shader.DefaultName)!.vertexSource, shader.vertexSource);
            Assert.Equal(text, shader.fragmentSource);
        }
        else
        {
            // Contains is used because this row's text has a comment line ahead of its version
            // line. Each stage gets its own define directly after the version, which selects its
            // half of the shared text.
            Assert.Contains(vertexStart, shader.vertexSource);
            Assert.Contains("#version 330\n#define FRAGMENT\n", shader.fragmentSource);
        }
    }

    [Fact]
    public void ADestroyedShaderIsNoLongerFoundAndTheDefaultComesBack()
    {
        var name = Unique("Destroyed");
        var shader = Shader.Register(name, null, Declaring);
        EngineObject.DestroyImmediate(shader);
        Assert.Null(Shader.Find(name));

        // Looking up the default after its destruction makes a new object, so the fallback for
        // unknown names keeps working. The new one also refuses a rename, which would take the
        // name away from that fallback.
        var builtIn = Shader.Find(Shader.DefaultName)!;
        EngineObject.DestroyImmediate(builtIn);
        var remade = Shader.Find(Shader.DefaultName)!;
        Assert.NotSame(builtIn, remade);
        Assert.False(remade.isDestroyed);
        Assert.Throws<InvalidOperationException>(() => remade.name = "Other");
    }
}
