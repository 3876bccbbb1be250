using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// The GLSL of a shader and what is read from it: the uniforms it declares (name and GLSL type, in order
/// of first appearance) and the text of a variant, keyword defines inserted after the version line.
/// Plain data; no GL.
/// </summary>
internal sealed partial class ShaderSource
{
    /// <summary>Vertex stage of the default UI shader: raylib's attribute names (so its batch feeds them) and
    /// its <c>mvp</c> uniform; the texture coordinate and the vertex colour go on to the fragment stage.</summary>
    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Fragment stage of the default UI shader: texture times vertex colour times <c>_Color</c>
    /// (white unless a material sets it, which leaves the batch's plain drawing unchanged).</summary>
    public const string DefaultFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
        }
        """;

    /// <summary>Uniforms the engine sets itself and that are no material property.</summary>
    static readonly string[] EngineUniforms = ["mvp"];

    readonly List<(string name, string type)> _uniforms = new();
    readonly List<string> _propertyNames = new();

    ShaderSource(string vertex, string fragment)
    {
        this.vertex = vertex;
        this.fragment = fragment;
    }

    public string vertex { get; }

    public string fragment { get; }

    /// <summary>Declared uniforms, the engine's own included.</summary>
    public IReadOnlyList<(string name, string type)> uniforms => _uniforms;

    public IReadOnlyList<string> propertyNames => _propertyNames;

    public static ShaderSource Parse(string vertex, string fragment)
    {
        var s = new ShaderSource(WithVersion(vertex), WithVersion(fragment));
        s.ReadUniforms(s.vertex);
        s.ReadUniforms(s.fragment);
        return s;
    }

    /// <summary>The index of a declared uniform among <see cref="uniforms"/>, or -1.</summary>
    public int Find(string name)
    {
        for (var i = 0; i < _uniforms.Count; i++)
            if (_uniforms[i].name == name) return Array.IndexOf(EngineUniforms, name) < 0 ? i : -1;
        return -1;
    }

    /// <summary>A stage's text with one <c>#define</c> line per keyword right after its version line.</summary>
    public static string WithDefines(string stage, IReadOnlyList<string> keywords)
    {
        if (keywords.Count == 0) return stage;
        var defines = new StringBuilder();
        foreach (var k in keywords) defines.Append("#define ").Append(k).Append('\n');
        var m = VersionLine().Match(stage);
        var at = m.Success ? m.Index + m.Length : 0;
        // The version line may end the text without a line break.
        var prefix = at > 0 && stage[at - 1] != '\n' ? "\n" : "";
        return stage[..at] + prefix + defines + stage[at..];
    }

    /// <summary>Splits the one text of a shader asset into its two stages (see
    /// <see cref="Shader.Register(ShaderData)"/>); false when the text has no version line.</summary>
    public static bool TrySplitAsset(string text, out string? vertex, out string fragment)
    {
        vertex = null;
        fragment = text;
        if (!VersionLine().IsMatch(text)) return false;
        if (!TestsVertex().IsMatch(StripComments(text))) return true;
        vertex = WithDefines(text, ["VERTEX"]);
        fragment = WithDefines(text, ["FRAGMENT"]);
        return true;
    }

    static string WithVersion(string stage) => VersionLine().IsMatch(stage) ? stage : "#version 330\n" + stage;

    void ReadUniforms(string stage)
    {
        foreach (Match m in UniformDeclaration().Matches(StripComments(stage)))
        {
            var type = m.Groups["type"].Value;
            foreach (var part in m.Groups["names"].Value.Split(','))
            {
                var name = part.Split('=')[0].Split('[')[0].Trim();
                if (name.Length == 0 || _uniforms.Exists(u => u.name == name)) continue;
                _uniforms.Add((name, type));
                if (Array.IndexOf(EngineUniforms, name) < 0) _propertyNames.Add(name);
            }
        }
    }

    static string StripComments(string text) => Comment().Replace(text, " ");

    [GeneratedRegex(@"^[ \t]*#[ \t]*version\b[^\n]*(\n|$)", RegexOptions.Multiline)]
    private static partial Regex VersionLine();

    [GeneratedRegex(@"^[ \t]*#[ \t]*(ifdef|ifndef|if|elif)\b[^\n]*\bVERTEX\b", RegexOptions.Multiline)]
    private static partial Regex TestsVertex();

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(?<type>\w+)\s+(?<names>[^;{}]+);")]
    private static partial Regex UniformDeclaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();
}
