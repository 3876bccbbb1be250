using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Finds the object an asset reference of a template names: <paramref name="assetPath"/> is the path as
/// written ("Assets/UI/btn.png"), <paramref name="wanted"/> the type the field needs (a field naming a
/// template asks for <see cref="ObjectTemplate"/>), <paramref name="template"/> the template being read
/// (null for a scene). Returns an object of that type, or null when there is none. Main thread.
/// </summary>
public delegate EngineObject? TemplateAssetResolver(string assetPath, Type wanted, ObjectTemplate? template);

/// <summary>
/// The asset side of object templates: the default resolver, and the asset paths of the objects it handed
/// out (what <see cref="TemplateJson.Write"/> writes back).
/// </summary>
public static class TemplateAssets
{
    static readonly ConditionalWeakTable<EngineObject, string> Paths = new();
    static readonly ConditionalWeakTable<Texture2D, Sprite> WholeSprites = new();
    static readonly ConditionalWeakTable<TextAsset, Font> Fonts = new();
    static readonly ConditionalWeakTable<MaterialData, Material> Materials = new();

    /// <summary>
    /// The default resolver. It looks for the asset in the template's own bundle, then in every bundle
    /// open in the engine that holds that name (oldest first), then in the built-in resources folder
    /// (the file "Resources/" + <paramref name="assetPath"/> of the engine data folder). What it finds is
    /// made into the wanted type where that is plain: a texture becomes a <see cref="Sprite"/> of the whole
    /// texture (one per texture), encoded audio its decoded <see cref="AudioClip"/>, text or bytes a
    /// <see cref="Font"/>, a material description its <see cref="Material"/> (one per asset). Null when nothing is found or the asset is of another type.
    /// </summary>
    public static EngineObject? Resolve(string assetPath, Type wanted, ObjectTemplate? template)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        ArgumentNullException.ThrowIfNull(wanted);
        var found = Find(assetPath, template?.bundle);
        if (found == null) return null;
        var made = Convert(found, wanted, assetPath, template);
        if (made != null) Remember(made, assetPath);
        return made;
    }

    /// <summary>The asset path an object was loaded or resolved under: the name a bundle holds it by, the
    /// path a resolver gave it, or, for a template's prototype, its template's path. Null when unknown.</summary>
    public static string? PathOf(EngineObject? asset)
    {
        if (asset == null) return null;
        if (Paths.TryGetValue(asset, out var known)) return known;
        if (asset is ObjectTemplate { assetPath: { } own }) return own;
        if (asset is SceneObject so && ObjectTemplate.OfPrototype(so) is { } template) return PathOf(template);
        foreach (var b in Bundle.GetAllLoadedBundles())
            if (b.NameOf(asset) is { } name) return name;
        return null;
    }

    /// <summary>Records the asset path of an object a custom resolver made, for writing templates.</summary>
    public static void Remember(EngineObject asset, string assetPath)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(assetPath);
        Paths.AddOrUpdate(asset, assetPath);
    }

    static EngineObject? Find(string assetPath, Bundle? own)
    {
        if (own is { isUnloaded: false } && own.Contains(assetPath) && own.LoadAsset(assetPath) is { } inOwn) return inOwn;
        foreach (var b in Bundle.GetAllLoadedBundles())
            if (b != own && !b.isUnloaded && b.Contains(assetPath) && b.LoadAsset(assetPath) is { } found) return found;
        return BuiltInAssets.Load(assetPath);
    }

    static EngineObject? Convert(EngineObject found, Type wanted, string assetPath, ObjectTemplate? template)
    {
        if (wanted.IsInstanceOfType(found)) return found;
        if (found is MaterialData m && wanted == typeof(Material))
        {
            if (Materials.TryGetValue(m, out var kept)) return kept;
            var built = MaterialDescription.Build(m, assetPath, template);
            if (built != null) Materials.AddOrUpdate(m, built);
            return built;
        }
        try
        {
            return (found, wanted) switch
            {
                (Texture2D t, _) when wanted == typeof(Sprite) => WholeSprites.GetValue(t, static tex => Sprite.Create(tex)),
                (AudioClipData d, _) when wanted == typeof(AudioClip) => AudioClip.FromData(d),
                (TextAsset f, _) when wanted == typeof(Font) => Fonts.GetValue(f, static a => Font.FromBytes(a.bytes, a.name)),
                _ => null,
            };
        }
        catch (Exception e) when (e is AudioDecodeException or FontNotFoundException or ArgumentException)
        {
            Log.Warning("asset \"" + assetPath + "\" cannot be made a " + wanted.Name + ": " + e.Message);
            return null;
        }
    }
}
