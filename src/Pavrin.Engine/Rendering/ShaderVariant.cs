// One compiled program of a shader: its sources with a keyword set defined, compiled through raylib the
// first time it is drawn in a window, with the locations of its uniforms. A program that does not compile
// is reported once (the shader's name, the keywords and the GL log raylib gives) and stays failed for that
// window. Window only, main thread.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Engine;

internal sealed class ShaderVariant
{
    static StringBuilder? _capture;

    readonly Shader _shader;
    readonly ShaderSource _source;
    RlShader _gpu;
    int _session;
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
    public RlShader program => _gpu;

    /// <summary>The location of uniform <paramref name="index"/> of <see cref="ShaderSource.uniforms"/> (-1: unused by the program).</summary>
    public int LocationOf(int index) => _locations[index];

    /// <summary>Compiles the program for the window open now, once; false without a window or when it
    /// does not compile (reported the first time).</summary>
    public bool Ensure()
    {
        if (!Window.IsOpen) return false;
        if (_session != Window.Session)
        {
            // Made in a window that has closed since: the program went with its GL context.
            _compiled = _failed = false;
            _gpu = default;
        }
        if (_compiled) return true;
        if (_failed) return false;
        _session = Window.Session;
        var program = Compile(vertexCode, fragmentCode, out var log);
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            var kw = keywords.Length == 0 ? "" : " with " + string.Join(' ', keywords);
            Log.Error("shader \"" + _shader.name + "\"" + kw + " did not compile; drawing with \"" + Shader.DefaultName + "\" instead\n" + log.TrimEnd());
            return false;
        }
        _gpu = program;
        _locations = new int[_source.uniforms.Count];
        for (var i = 0; i < _locations.Length; i++) _locations[i] = Raylib.GetShaderLocation(_gpu, _source.uniforms[i].name);
        var mainTex = _source.Find("_MainTex");
        unsafe
        {
            // raylib's batch binds the quad's texture to unit 0 and tells the sampler at this slot so.
            if (_gpu.Locs != null) _gpu.Locs[(int)ShaderLocationIndex.MapAlbedo] = mainTex >= 0 ? _locations[mainTex] : -1;
        }
        _compiled = true;
        return true;
    }

    /// <summary>Frees the program when it belongs to the window open now.</summary>
    public void Unload()
    {
        if (_compiled && Window.IsOpen && _session == Window.Session) Raylib.UnloadShader(_gpu);
        _compiled = false;
        _gpu = default;
    }

    /// <summary>Compiles through raylib with its log caught, so a failure can be reported with the GL
    /// compiler's own words instead of raylib's console lines.</summary>
    static unsafe RlShader Compile(string vertex, string fragment, out string log)
    {
        _capture = new StringBuilder();
        Raylib.SetTraceLogCallback(&Capture);
        try
        {
            return Raylib.LoadShaderFromMemory(vertex, fragment);
        }
        finally
        {
            Raylib.SetTraceLogCallback(null);
            log = _capture.ToString();
            _capture = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void Capture(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            _capture?.Append(Logging.GetLogMessage((IntPtr)text, (IntPtr)args)).Append('\n');
        }
        catch (Exception)
        {
            // Nothing may unwind into native code; a line lost from a failure report is the lesser harm.
        }
    }
}
