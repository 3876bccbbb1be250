using Engine;

namespace Framework;

/// <summary>What the material-swapping effects share.</summary>
internal static class EffectMaterials
{
    /// <summary>True for the engine's default UI material and its split-alpha default.</summary>
    public static bool IsDefault(Material? m) =>
        m != null && (ReferenceEquals(m, Graphic.defaultGraphicMaterial) || ReferenceEquals(m, Graphic.defaultETC1GraphicMaterial));
}
