using System.Numerics;

namespace Engine;

/// <summary>
/// Where the batch switches shaders: a run of quads drawn with a material other than the default UI one
/// is bracketed by <see cref="Begin"/> and <see cref="End"/>. Begin makes the material's program current
/// (its shader with its keywords defined; the default UI shader when that does not compile) and sets every
/// uniform the shader declares from the material: floats, ints and bools from floats, vec2/3/4 from
/// colours, samplers from textures on units 1 and up (unset ones get the white texture). <c>_MainTex</c>
/// is the quad's own texture, on unit 0. Through the platform's graphics device, inside the render hook.
/// </summary>
internal static class ShaderBinding
{
    static State S => EngineContext.current.shaderBinding;
    static int _units { get => S.units; set => S.units = value; }
    static bool _active { get => S.active; set => S.active = value; }

    /// <summary>The shader run being drawn in one engine context.</summary>
    internal sealed class State
    {
        public int units;
        public bool active;
    }

    /// <summary>Makes <paramref name="material"/>'s shader current (null: the default UI shader, nothing to do).</summary>
    public static void Begin(Material? material)
    {
        if (_active) End();
        if (material == null) return;
        var variant = material.shader.GetVariant(material.keywordSet);
        if (!variant.Ensure())
        {
            variant = Shader.uiDefault.GetVariant([]);
            if (!variant.Ensure()) return;
        }
        Platform.current.graphics.BeginShader(variant.program);
        _active = true;
        SetUniforms(variant, material);
    }

    /// <summary>Draws the run and goes back to the default UI shader.</summary>
    public static void End()
    {
        if (!_active) return;
        _active = false;
        Platform.current.graphics.EndShader(_units);
        _units = 0;
    }

    static void SetUniforms(ShaderVariant variant, Material material)
    {
        var gpu = Platform.current.graphics;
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
                gpu.SetUniform(program, loc, 0);
                continue;
            }
            switch (type)
            {
                case "float":
                    gpu.SetUniform(program, loc, material.GetFloat(name));
                    break;
                case "int":
                case "bool":
                    gpu.SetUniform(program, loc, (int)material.GetFloat(name));
                    break;
                case "vec2":
                    var c2 = material.GetColor(name);
                    gpu.SetUniform(program, loc, new Vector2(c2.r, c2.g));
                    break;
                case "vec3":
                    var c3 = material.GetColor(name);
                    gpu.SetUniform(program, loc, new Vector3(c3.r, c3.g, c3.b));
                    break;
                case "vec4":
                    var c4 = material.GetColor(name);
                    gpu.SetUniform(program, loc, new Vector4(c4.r, c4.g, c4.b, c4.a));
                    break;
                case "sampler2D":
                    BindTexture(gpu, program, loc, material.GetTexture(name));
                    break;
            }
        }
    }

    static void BindTexture(IGraphicsDevice gpu, GpuHandle program, int loc, Texture? texture)
    {
        Texture tex = texture ?? Graphic.whiteTexture;
        if (!tex.EnsureUploaded())
        {
            tex = Graphic.whiteTexture;
            if (!tex.EnsureUploaded()) return;
        }
        gpu.BindSampler(program, ++_units, loc, tex.GpuTexture);
    }
}
