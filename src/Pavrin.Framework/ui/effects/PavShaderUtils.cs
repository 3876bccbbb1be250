// Colour and material effects: grey, pure-colour and colour-multiply filters over UI subtrees, tints of
// renderers, and the materials and shaders they draw with. Depends on the engine's graphics, materials and
// built-in shaders and on resource handles (a bundle of extra shaders). Main thread only; the caches live
// in the engine context of the run.
using Engine;
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// Finds shaders by name: the engine's own (registered or built in) first, then those of a shader bundle that
/// scripts hand over with <see cref="SetResource"/>. Main thread only.
/// </summary>
[LuaExpose(OptIn = true)]
public static class PavShaderUtils
{
    sealed class State
    {
        public PavResource? resourceShader;
        public Dictionary<string, Shader>? mapName2shader;
    }

    static State S => EngineContext.current.Service<State>();

    /// <summary>The handle of the shader bundle held (retained while held), or null.</summary>
    internal static PavResource? _resourceShader => S.resourceShader;

    /// <summary>The shaders of that bundle by asset name, or null while none is held.</summary>
    internal static IReadOnlyDictionary<string, Shader>? _mapName2shader => S.mapName2shader;

    /// <summary>
    /// Keeps the bundle handle <paramref name="resource"/> (retained; a handle held before is released) and
    /// registers every asset of its bundle as a shader under its asset name.
    /// </summary>
    /// <exception cref="InvalidOperationException">The handle holds no bundle.</exception>
    /// <exception cref="InvalidCastException">An asset of the bundle is not a shader (or not GLSL).</exception>
    /// <exception cref="ArgumentException">Two assets have the same name.</exception>
    [LuaMember]
    public static void SetResource(PavResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var s = S;
        resource.Retain();
        if (s.resourceShader != null) s.resourceShader.Release();
        s.resourceShader = resource;
        var map = new Dictionary<string, Shader>(StringComparer.Ordinal);
        s.mapName2shader = map;
        var bundle = resource.GetAsset() as Bundle
            ?? throw new InvalidOperationException("resource " + resource.url + " holds no bundle of shaders");
        foreach (var asset in bundle.LoadAllAssets())
        {
            var shader = asset is ShaderData data ? Shader.Register(data) : null;
            if (shader == null)
                throw new InvalidCastException("asset \"" + asset.name + "\" of " + resource.url + " is not a GLSL shader");
            map.Add(asset.name, shader);
        }
    }

    /// <summary>The engine's shader of that name if it has one, else the held bundle's.</summary>
    /// <exception cref="KeyNotFoundException">Neither knows the name.</exception>
    [LuaMember]
    public static Shader Find(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        var shader = Shader.Find(shaderName);
        if (shader != null) return shader;
        if (S.mapName2shader is { } map && map.TryGetValue(shaderName, out shader)) return shader;
        throw new KeyNotFoundException("no shader named \"" + shaderName + "\"");
    }

    /// <summary>Releases the held bundle handle and forgets it and its shaders.</summary>
    [LuaMember]
    public static void Clear()
    {
        var s = S;
        if (s.resourceShader == null) return;
        s.resourceShader.Release();
        s.resourceShader = null;
        s.mapName2shader = null;
    }
}
