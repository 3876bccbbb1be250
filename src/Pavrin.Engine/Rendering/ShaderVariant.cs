// One compiled program of a shader: its sources with a keyword set defined, compiled by the platform's
// graphics device the first time it is drawn, with the locations of its uniforms. A program that does not
// compile is reported once (the shader's name, the keywords and the compiler's log) and stays failed for
// that context. Main thread.
namespace Engine;

internal sealed class ShaderVariant
{
    readonly Shader _shader;
    readonly ShaderSource _source;
    GpuHandle _gpu;
    IGraphicsDevice? _device;
    bool _compiled;
    bool _failed;
    int[] _locations = [];

    public ShaderVariant(Shader shader, string[] keywords, ShaderSource source)
    {
        _shader = shader;
        _source = source;
        this.keywords = keywords;
        vertexCode = ShaderSource.WithDefines(source.vertex, keywords);
        fragmentCode = ShaderSource.WithDefines(source.fragment, keywords);
    }

    public string[] keywords { get; }

    /// <summary>The vertex stage as compiled: the keyword defines after the version line.</summary>
    public string vertexCode { get; }

    public string fragmentCode { get; }

    public ShaderSource source => _source;

    /// <summary>The program, valid after <see cref="Ensure"/> returned true.</summary>
    public GpuHandle program => _gpu;

    /// <summary>The location of uniform <paramref name="index"/> of <see cref="ShaderSource.uniforms"/> (-1: unused by the program).</summary>
    public int LocationOf(int index) => _locations[index];

    /// <summary>Compiles the program for the platform's current context, once; false on a platform that
    /// keeps no GPU objects or when it does not compile (reported the first time).</summary>
    public bool Ensure()
    {
        var gpu = Platform.current.graphics;
        if (!gpu.keepsObjects) return false;
        if (_compiled && gpu.IsLive(_gpu)) return true;
        if (_compiled || (_failed && !ReferenceEquals(_device, gpu)))
        {
            // Made in a context that has ended since: the program went with it.
            _compiled = _failed = false;
            _gpu = default;
        }
        // A failed program is tried again on another device (a new window) only.
        if (_failed) return false;
        _device = gpu;
        var program = gpu.CompileShader(vertexCode, fragmentCode, out var log);
        if (program.isNone)
        {
            _failed = true;
            var kw = keywords.Length == 0 ? "" : " with " + string.Join(' ', keywords);
            Log.Error("shader \"" + _shader.name + "\"" + kw + " did not compile; drawing with \"" + Shader.DefaultName + "\" instead\n" + log.TrimEnd());
            return false;
        }
        _gpu = program;
        _locations = new int[_source.uniforms.Count];
        for (var i = 0; i < _locations.Length; i++) _locations[i] = gpu.UniformLocation(_gpu, _source.uniforms[i].name);
        var mainTex = _source.Find("_MainTex");
        gpu.SetMainTextureLocation(_gpu, mainTex >= 0 ? _locations[mainTex] : -1);
        _compiled = true;
        return true;
    }

    /// <summary>Frees the program when it belongs to the platform's current context.</summary>
    public void Unload()
    {
        if (_compiled) Platform.current.graphics.DestroyShader(_gpu);
        _compiled = false;
        _gpu = default;
    }
}
