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
/// does not compile is logged once with the compiler's message and draws with the error shader.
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
            EngineLog.Error($"Shader {variant.Shader.Name} pass {variant.Pass} ({string.Join(' ', variant.Keywords)}) does not compile; it draws with {BuiltinShaders.Error}: {error}");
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

    /// <summary>A linked program and the uniform locations of the properties it was asked for.</summary>
    internal sealed class Program(RaylibShader gpu)
    {
        private readonly Dictionary<string, int> locations = [];

        public RaylibShader Gpu { get; } = gpu;

        /// <summary>
        /// Sets the uniforms of the shader's declared properties from a material as drawn, and
        /// <paramref name="overrides"/> over it, and the frame's scene time for shaders that read it.
        /// </summary>
        public void Apply(MaterialSnapshot material, Func<Texture, Texture2D> upload, IReadOnlyDictionary<string, MaterialValue> overrides, float sceneTime)
        {
            var timeLocation = Location(FrameDrawWork.SceneTimeUniform);
            if (timeLocation >= 0) Raylib.SetShaderValue(Gpu, timeLocation, sceneTime, ShaderUniformDataType.Float);
            foreach (var property in material.Variant.Shader.Properties)
            {
                if (property.Name == "_MainTex") continue;
                var location = Location(property.Name);
                if (location < 0) continue;
                var value = overrides.TryGetValue(property.Name, out var own) ? own : material.ValueOf(property);
                switch (property.Type)
                {
                    case ShaderPropertyType.Texture:
                        if (value.Texture is { } texture) Raylib.SetShaderValueTexture(Gpu, location, upload(texture));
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

        private int Location(string name)
        {
            if (!locations.TryGetValue(name, out var location)) locations[name] = location = Raylib.GetShaderLocation(Gpu, name);
            return location;
        }
    }
}
