namespace Engine;

/// <summary>A component beside a graphic that changes the material the graphic renders with (masks and
/// effects). Modifiers on the graphic's object apply in component order, each to the result of the last.
/// The graphic keeps the result until its material is marked dirty or the object's components change
/// (added, removed, enabled, disabled): a modifier whose result changes otherwise calls
/// <see cref="Graphic.SetMaterialDirty"/>.</summary>
public interface IMaterialModifier
{
    /// <summary>The material to render with instead of <paramref name="baseMaterial"/> (may return it unchanged).</summary>
    Material GetModifiedMaterial(Material baseMaterial);
}
