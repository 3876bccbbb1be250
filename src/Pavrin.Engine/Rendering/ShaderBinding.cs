namespace Engine;

/// <summary>
/// Where the batch switches shaders: a run of quads drawn with a material other than the default UI one
/// is bracketed by <see cref="Begin"/> and <see cref="End"/>. Window only, inside the render hook.
/// </summary>
internal static class ShaderBinding
{
    /// <summary>Makes <paramref name="material"/>'s shader current (null: the default UI shader).</summary>
    public static void Begin(Material? material) { }

    /// <summary>Goes back to the default UI shader.</summary>
    public static void End() { }
}
