using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Where the batch switches shaders: a run of quads drawn with a material other than the default UI one
/// is bracketed by <see cref="Begin"/> and <see cref="End"/>. Begin makes the material's program current
/// (its shader with its keywords defined; the default UI shader when that does not compile) and sets every
/// uniform the shader declares from the material: floats, ints and bools from floats, vec2/3/4 from
/// colours, samplers from textures on units 1 and up (unset ones get the white texture). <c>_MainTex</c>
/// is the quad's own texture, on unit 0. Window only, inside the render hook.
/// </summary>
internal static class ShaderBinding
{
    static int _units;
    static bool _active;

    /// <summary>Makes <paramref name="material"/>'s shader current (null: the default UI shader, nothing to do).</summary>
    public static void Begin(Material? material)
    {
        if (_active) End();
        if (material == null || !Window.IsOpen) return;
        var variant = material.shader.GetVariant(material.keywordSet);
        if (!variant.Ensure())
        {
            variant = Shader.uiDefault.GetVariant([]);
            if (!variant.Ensure()) return;
        }
        // Quads queued so far are drawn with the program and values they were queued under.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(variant.program);
        _active = true;
        SetUniforms(variant, material);
    }

    /// <summary>Draws the run and goes back to the default UI shader.</summary>
    public static void End()
    {
        if (!_active) return;
        _active = false;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        for (var unit = 1; unit <= _units; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        if (_units > 0) Rlgl.ActiveTextureSlot(0);
        _units = 0;
    }

    static void SetUniforms(ShaderVariant variant, Material material)
    {
        var program = variant.program;
        var uniforms = variant.source.uniforms;
        _units = 0;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var loc = variant.LocationOf(i);
            if (loc < 0) continue;
            var (name, type) = uniforms[i];
            if (name == "_MainTex")
            {
                Raylib.SetShaderValue(program, loc, 0, ShaderUniformDataType.Int);
                continue;
            }
            switch (type)
            {
                case "float":
                    Raylib.SetShaderValue(program, loc, material.GetFloat(name), ShaderUniformDataType.Float);
                    break;
                case "int":
                case "bool":
                    Raylib.SetShaderValue(program, loc, (int)material.GetFloat(name), ShaderUniformDataType.Int);
                    break;
                case "vec2":
                    var c2 = material.GetColor(name);
                    Raylib.SetShaderValue(program, loc, new Vector2(c2.r, c2.g), ShaderUniformDataType.Vec2);
                    break;
                case "vec3":
                    var c3 = material.GetColor(name);
                    Raylib.SetShaderValue(program, loc, new Vector3(c3.r, c3.g, c3.b), ShaderUniformDataType.Vec3);
                    break;
                case "vec4":
                    var c4 = material.GetColor(name);
                    Raylib.SetShaderValue(program, loc, new Vector4(c4.r, c4.g, c4.b, c4.a), ShaderUniformDataType.Vec4);
                    break;
                case "sampler2D":
                    BindTexture(program, loc, material.GetTexture(name));
                    break;
            }
        }
        if (_units > 0) Rlgl.ActiveTextureSlot(0);
    }

    static void BindTexture(Raylib_cs.Shader program, int loc, Texture? texture)
    {
        Texture tex = texture ?? Graphic.whiteTexture;
        if (!tex.EnsureUploaded())
        {
            tex = Graphic.whiteTexture;
            if (!tex.EnsureUploaded()) return;
        }
        var unit = ++_units;
        var id = tex.GpuTexture.Id;
        // Bound here for the whole run, and also handed to raylib's batch, which binds its extra textures
        // to the same units (1 + slot, slots filled in order after the flush in Begin) when it draws.
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        Raylib.SetShaderValue(program, loc, unit, ShaderUniformDataType.Int);
        Rlgl.SetUniformSampler(loc, id);
    }
}
