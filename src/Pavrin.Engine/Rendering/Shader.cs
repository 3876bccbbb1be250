// Shaders: named GLSL programs of ours (GLSL 330 core, the language of raylib's desktop GL 3.3), found by
// name, compiled lazily per keyword set the first time something is drawn with them in a window.
// Depends on ShaderSource (parsing), ShaderVariant (the GL side) and ShaderData (bundle sources). Does not
// set uniforms: ShaderBinding does, from a material, when the batch draws.
namespace Engine;

/// <summary>
/// A named shader program: a vertex and a fragment stage in GLSL 330. The built-in "UI/Default" draws the
/// texture times the vertex colour times the material's <c>_Color</c>, which is what the batch draws
/// without a shader. Others are registered from code (<see cref="Register(string, string?, string)"/>)
/// or from a bundle's shader asset (<see cref="Register(ShaderData)"/>). The uniforms declared in the
/// sources are the shader's properties (<see cref="HasProperty"/>). The engine also carries the shaders of
/// <see cref="BuiltInShaders"/>, registered when first found. Main thread only.
/// </summary>
[ScriptVisible]
public sealed class Shader : EngineObject
{
    /// <summary>The name of the built-in UI shader.</summary>
    public const string DefaultName = "UI/Default";

    static Dictionary<string, Shader> Registered => EngineContext.current.shaders.registered;

    /// <summary>The shaders registered in one engine context.</summary>
    internal sealed class Shared
    {
        public readonly Dictionary<string, Shader> registered = new(StringComparer.Ordinal);
    }

    readonly Dictionary<string, ShaderVariant> _variants = new(StringComparer.Ordinal);
    readonly string _name;
    ShaderSource _source;

    Shader(string name, ShaderSource source)
    {
        _name = name;
        _source = source;
    }

    /// <summary>The name the shader is registered under; it cannot be changed.</summary>
    public override string name
    {
        get => _name;
        set => throw new InvalidOperationException("shader \"" + _name + "\" keeps the name it was registered under");
    }

    public string vertexSource => _source.vertex;

    public string fragmentSource => _source.fragment;

    /// <summary>The uniforms the sources declare, in order of appearance, without the engine's own
    /// <c>mvp</c>: the properties a material of this shader has.</summary>
    public IReadOnlyList<string> propertyNames => _source.propertyNames;

    /// <summary>Whether the sources declare a uniform of that name.</summary>
    public bool HasProperty(string property) => _source.Find(property) >= 0;

    /// <summary>The built-in UI shader (made again if it was destroyed).</summary>
    internal static Shader uiDefault
    {
        get
        {
            if (Registered.TryGetValue(DefaultName, out var s)) return s;
            s = new Shader(DefaultName, ShaderSource.Parse(ShaderSource.DefaultVertex, ShaderSource.DefaultFragment));
            Registered[DefaultName] = s;
            return s;
        }
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null when there is none.</summary>
    [ScriptMember]
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name == DefaultName) return uiDefault;
        if (Registered.TryGetValue(name, out var s) && !s.isDestroyed) return s;
        var builtIn = BuiltInShaders.Source(name);
        return builtIn == null ? null : Register(name, null, builtIn);
    }

    /// <summary>
    /// Registers a shader from GLSL sources (a source without a <c>#version</c> line gets
    /// <c>#version 330</c>); a null <paramref name="vertexSource"/> takes the default UI shader's vertex
    /// stage. Registering a name again replaces that shader's sources in place (its compiled programs are
    /// dropped), so materials that use it follow. Nothing compiles until it is drawn in a window.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or names the built-in UI shader.</exception>
    public static Shader Register(string name, string? vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        if (name == DefaultName) throw new ArgumentException("the built-in shader \"" + DefaultName + "\" cannot be replaced", nameof(name));
        var source = ShaderSource.Parse(vertexSource ?? ShaderSource.DefaultVertex, fragmentSource);
        if (Registered.TryGetValue(name, out var existing) && !existing.isDestroyed)
        {
            existing.DropVariants();
            existing._source = source;
            return existing;
        }
        var s = new Shader(name, source);
        Registered[name] = s;
        return s;
    }

    /// <summary>
    /// Registers the shader a bundle's shader asset holds, under the asset's name. Its text is one GLSL
    /// source with a <c>#version</c> line, compiled once with <c>VERTEX</c> defined and once with
    /// <c>FRAGMENT</c> defined (so it holds <c>#ifdef VERTEX</c> and <c>#ifdef FRAGMENT</c> parts); a text
    /// that never tests <c>VERTEX</c> is a fragment stage alone, used with the default vertex stage. Text
    /// without a <c>#version</c> line is not a shader of ours: a warning names it and the result is null.
    /// </summary>
    public static Shader? Register(ShaderData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ShaderSource.TrySplitAsset(data.source, out var vertex, out var fragment))
        {
            Log.Warning("shader asset \"" + data.name + "\" is not GLSL (it has no #version line); materials asking for it draw with \"" + DefaultName + "\"");
            return null;
        }
        return Register(data.name, vertex, fragment);
    }

    /// <summary>The program for a keyword set (<paramref name="keywords"/> sorted, as
    /// <see cref="Material.shaderKeywords"/> gives them); one per set, kept.</summary>
    internal ShaderVariant GetVariant(string[] keywords)
    {
        var key = string.Join(' ', keywords);
        if (!_variants.TryGetValue(key, out var v))
        {
            v = new ShaderVariant(this, keywords, _source);
            _variants[key] = v;
        }
        return v;
    }

    internal ShaderSource source => _source;

    void DropVariants()
    {
        foreach (var v in _variants.Values) v.Unload();
        _variants.Clear();
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        DropVariants();
        if (Registered.TryGetValue(_name, out var s) && s == this) Registered.Remove(_name);
        isDestroyed = true;
    }
}
