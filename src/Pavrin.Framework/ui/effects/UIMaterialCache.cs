using Engine;

namespace Framework;

/// <summary>
/// Shared UI materials, each made from its shader (<see cref="PavShaderUtils.Find"/>) the first time it is
/// read, and again after it was destroyed. Reading one whose shader is missing throws
/// <see cref="KeyNotFoundException"/>. Not seen by scripts. Main thread only.
/// </summary>
public static class UIMaterialCache
{
    public const string GrayShader = "Pavrin/UI/Default Gray";
    public const string ETC1GrayShader = "Pavrin/UI/DefaultETC1Gray";
    public const string PremultipliedShader = "Pavrin/UI/Premultiplied";
    public const string AdditiveShader = "Pavrin/UI/Additive";
    public const string PureColorShader = "Pavrin/UI/PureColor";
    public const string ETC1PureColorShader = "Pavrin/UI/PureColorETC";

    sealed class State
    {
        public Material? _grayMaterial, _etc1GrayMaterial, _opaqueMaterial, _premultipliedMaterial, _additiveMaterial;
        public Material? _pureColorMaterial, _etc1PureColorMaterial;
    }

    static State S => EngineContext.current.Service<State>();

    public static Material grayMaterial => Get(ref S._grayMaterial, GrayShader);

    public static Material etc1GrayMaterial => Get(ref S._etc1GrayMaterial, ETC1GrayShader);

    /// <summary>Made from the split-alpha grey shader, as the ETC1 grey material is.</summary>
    public static Material opaqueMaterial => Get(ref S._opaqueMaterial, ETC1GrayShader);

    public static Material premultipliedMaterial => Get(ref S._premultipliedMaterial, PremultipliedShader);

    public static Material additiveMaterial => Get(ref S._additiveMaterial, AdditiveShader);

    public static Material pureColorMaterial => Get(ref S._pureColorMaterial, PureColorShader);

    public static Material etc1PureColorMaterial => Get(ref S._etc1PureColorMaterial, ETC1PureColorShader);

    /// <summary>The material of <paramref name="type"/>; any value but grey, ETC1 grey, premultiplied and
    /// additive gives the opaque one.</summary>
    public static Material GetMaterial(UIMaterialType type) => type switch
    {
        UIMaterialType.GRAY => grayMaterial,
        UIMaterialType.ETC1GRAY => etc1GrayMaterial,
        UIMaterialType.PREMULTIPLIED => premultipliedMaterial,
        UIMaterialType.ADDITIVE => additiveMaterial,
        _ => opaqueMaterial,
    };

    /// <summary>Destroys and forgets the grey, ETC1 grey, opaque, premultiplied and additive materials; the two
    /// pure-colour materials stay.</summary>
    public static void Clear()
    {
        var s = S;
        Drop(ref s._grayMaterial);
        Drop(ref s._etc1GrayMaterial);
        Drop(ref s._opaqueMaterial);
        Drop(ref s._premultipliedMaterial);
        Drop(ref s._additiveMaterial);
    }

    /// <summary>True when <paramref name="m"/> is the grey or the ETC1 grey material as cached now (without making them).</summary>
    internal static bool IsGray(Material? m) => m != null && (ReferenceEquals(m, S._grayMaterial) || ReferenceEquals(m, S._etc1GrayMaterial));

    /// <summary>True when <paramref name="m"/> is one of the two pure-colour materials as cached now.</summary>
    internal static bool IsPureColor(Material? m) =>
        m != null && (ReferenceEquals(m, S._pureColorMaterial) || ReferenceEquals(m, S._etc1PureColorMaterial));

    static Material Get(ref Material? field, string shaderName)
    {
        if (field == null || field.isDestroyed)
            field = new Material(PavShaderUtils.Find(shaderName)) { name = shaderName };
        return field;
    }

    static void Drop(ref Material? field)
    {
        EngineObject.DestroyImmediate(field);
        field = null;
    }
}
