using Engine;

namespace Framework;

/// <summary>
/// Grey copies of custom UI materials, shared by every graphic greyed with the same material and counted by
/// their users. A material is greyable when its shader declares <see cref="UseGrayProperty"/>; its copy has
/// the keyword <see cref="GrayKeyword"/> on. Not seen by scripts. Main thread only.
/// </summary>
public static class GrayMaterials
{
    public const string UseGrayProperty = "_UseGray";
    public const string GrayKeyword = "KORVA_UI_GRAY";

    /// <summary>One custom material, its grey copy and the number of its users.</summary>
    public sealed class MatEntry
    {
        public Material? baseMat;
        public Material? customMat;
        public int count;
    }

    sealed class State
    {
        public readonly List<MatEntry> list = new();
    }

    public static List<MatEntry> list => EngineContext.current.Service<State>().list;

    /// <summary>The grey copy of <paramref name="baseMaterial"/> with one user more (made at the first); the
    /// material itself when it is null or not greyable.</summary>
    public static Material? Add(Material? baseMaterial)
    {
        if (baseMaterial == null || !baseMaterial.shader.HasProperty(UseGrayProperty)) return baseMaterial;
        var entries = list;
        foreach (var e in entries)
        {
            if (!ReferenceEquals(e.baseMat, baseMaterial)) continue;
            e.count++;
            return e.customMat;
        }
        var copy = new Material(baseMaterial) { name = baseMaterial.name + " (Gray)" };
        copy.EnableKeyword(GrayKeyword);
        entries.Add(new MatEntry { baseMat = baseMaterial, customMat = copy, count = 1 });
        return copy;
    }

    /// <summary>One user less for the grey copy <paramref name="customMaterial"/>; the last one destroys it.
    /// Null and materials that are no grey copy are ignored.</summary>
    public static void Remove(Material? customMaterial)
    {
        if (customMaterial == null) return;
        var entries = list;
        var i = entries.FindIndex(e => ReferenceEquals(e.customMat, customMaterial));
        if (i < 0) return;
        var entry = entries[i];
        if (--entry.count > 0) return;
        EngineObject.DestroyImmediate(entry.customMat);
        entry.baseMat = null;
        entries.RemoveAt(i);
    }

    /// <summary>Destroys every grey copy and empties the list.</summary>
    public static void Clear()
    {
        var entries = list;
        foreach (var e in entries) EngineObject.DestroyImmediate(e.customMat);
        entries.Clear();
    }
}
