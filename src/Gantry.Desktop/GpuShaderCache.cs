using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Raylib_cs;
using RaylibShader = Raylib_cs.Shader;

namespace Gantry.Desktop;

/// <summary>
/// GPU programs of shader variants, compiled on first use and kept for the run. A variant that
/// does not compile is logged once with the compiler's message and draws with the error shader;
/// an instanced form that does not compile leaves its copies to be drawn one by one.
/// </summary>
internal sealed class GpuShaderCache : IDisposable
{
    private readonly Dictionary<ShaderVariant, Program> programs = [];

    public Program Get(ShaderVariant variant)
    {
        if (programs.TryGetValue(variant, out var program)) return program;
        var error = OpenGl.CompileError(variant.VertexSource, OpenGl.VertexShader) ?? OpenGl.CompileError(variant.FragmentSource, OpenGl.FragmentShader);
        if (error is not null && variant.Shader != BuiltinShaders.ErrorShader)
        {
            var outcome = variant.IsInstanced
                ? $" with {ShaderVariant.InstancingKeyword}; its copies are drawn one by one"
                : $"; it draws with {BuiltinShaders.Error}";
            EngineLog.Error($"Shader {variant.Shader.Name} pass {variant.Pass} ({string.Join(' ', variant.Keywords)}) does not compile{outcome}: {error}");
            program = Get(BuiltinShaders.ErrorShader.Variant(new HashSet<string>()));
        }
        else
        {
            program = new Program(Raylib.LoadShaderFromMemory(variant.VertexSource, variant.FragmentSource));
        }
        programs[variant] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var program in programs.Values.Distinct()) Raylib.UnloadShader(program.Gpu);
        programs.Clear();
    }

    /// <summary>A linked program and the uniform and attribute locations it was asked for.</summary>
    internal sealed class Program(RaylibShader gpu)
    {
        private readonly Dictionary<string, int> uniforms = [];
        private readonly Dictionary<string, int> attributes = [];
        private readonly Dictionary<string, string> transformNames = [];

        public RaylibShader Gpu { get; } = gpu;

        /// <summary>
        /// Sets the uniforms of the shader's declared properties from a material as drawn, and
        /// <paramref name="overrides"/> over it, and the frame's scene time for shaders that read it.
        /// </summary>
        public void Apply(MaterialSnapshot material, TextureUnits textures, IReadOnlyDictionary<string, MaterialValue> overrides, float sceneTime)
        {
            // Uniforms go to the program in use, which a batched draw has only asked raylib for.
            Rlgl.EnableShader(Gpu.Id);
            var timeLocation = Uniform(FrameDrawWork.SceneTimeUniform);
            if (timeLocation >= 0) Raylib.SetShaderValue(Gpu, timeLocation, sceneTime, ShaderUniformDataType.Float);
            var sizeLocation = Uniform(FrameDrawWork.ScreenSizeUniform);
            if (sizeLocation >= 0) Raylib.SetShaderValue(Gpu, sizeLocation, new System.Numerics.Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), ShaderUniformDataType.Vec2);
            foreach (var property in material.Variant.Shader.Properties)
            {
                var value = overrides.TryGetValue(property.Name, out var own) ? own : material.ValueOf(property);
                // A texture's scale and offset reach "<name>_ST" (x, y scale; z, w offset) of shaders that read it.
                if (property.Type == ShaderPropertyType.Texture) SetTextureTransform(property.Name, value.Vector);
                if (property.Name == "_MainTex") continue;
                var location = Uniform(property.Name);
                if (location < 0) continue;
                switch (property.Type)
                {
                    case ShaderPropertyType.Texture:
                        if (value.Texture is { } texture) textures.Bind(Gpu, location, texture);
                        break;
                    case ShaderPropertyType.Cube:
                        // A cube sampler must always have a cube behind it, or the draw fails.
                        textures.Bind(location, value.Cubemap ?? Cubemap.Black);
                        break;
                    case ShaderPropertyType.FloatArray:
                        if (value.Array is { Length: > 0 } array) Raylib.SetShaderValueV(Gpu, location, array, ShaderUniformDataType.Float, array.Length);
                        break;
                    case ShaderPropertyType.Color or ShaderPropertyType.Vector:
                        Raylib.SetShaderValue(Gpu, location, value.Vector, ShaderUniformDataType.Vec4);
                        break;
                    default:
                        Raylib.SetShaderValue(Gpu, location, value.Float, ShaderUniformDataType.Float);
                        break;
                }
            }
        }

        private void SetTextureTransform(string texture, Vector4 transform)
        {
            if (!transformNames.TryGetValue(texture, out var name)) transformNames[texture] = name = texture + "_ST";
            var location = Uniform(name);
            if (location >= 0) Raylib.SetShaderValue(Gpu, location, transform, ShaderUniformDataType.Vec4);
        }

        /// <summary>The location of a uniform, -1 when the program does not use it.</summary>
        public int Uniform(string name)
        {
            if (!uniforms.TryGetValue(name, out var location)) uniforms[name] = location = Raylib.GetShaderLocation(Gpu, name);
            return location;
        }

        /// <summary>The location of a vertex attribute, -1 when the program does not use it.</summary>
        public int Attribute(string name)
        {
            if (!attributes.TryGetValue(name, out var location)) attributes[name] = location = Raylib.GetShaderLocationAttrib(Gpu, name);
            return location;
        }
    }
}
