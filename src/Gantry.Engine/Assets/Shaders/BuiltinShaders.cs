using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// The shaders the engine brings with it: the default UI shader, its soft-masked form, the video
/// shader that unpacks alpha-packed pictures, the lit shader of scene meshes, and the error shader
/// that stands in for a shader that cannot be found or compiled. The game adds its own UI shaders here too (<see cref="AddUIShader"/>),
/// so every engine of the process finds them. Only the lit shader culls back faces; the others draw
/// quads that may be seen from either side.
/// </summary>
public static class BuiltinShaders
{
    public const string UIDefault = "UI/Default";

    public const string UISoftMasked = "Hidden/UI Default with Premultiplied Alpha (Soft Masked)";

    public const string Error = "Hidden/Error";

    /// <summary>Unlit and transparent; its float "AlphaPack" 1 takes the colour from the picture's top half and the alpha from its bottom half.</summary>
    public const string VideoAlphaPacked = "Video/Unlit Transparent Alpha Packed";

    public const string AlphaPackProperty = "AlphaPack";

    /// <summary>Opaque and lit by the scene's main directional light and ambient colour (the lighting module sets both as globals).</summary>
    public const string Lit = "Gantry/Lit";

    /// <summary>The pipeline's plain copy: the source, read as "_SourceTex", unchanged.</summary>
    public const string Blit = "Hidden/Universal Render Pipeline/Blit";

    /// <summary>The pipeline's bloom shader: pass 0 copies, 1 blurs horizontally, 2 vertically; "VURN_BLUR" takes "_BlurParams", "_SRGB_TO_LINEAR_CONVERSION" reads gamma as linear.</summary>
    public const string Bloom = "Hidden/Universal Render Pipeline/Bloom";

    public const string BlurKeyword = "VURN_BLUR";

    public const string SrgbToLinearKeyword = "_SRGB_TO_LINEAR_CONVERSION";

    /// <summary>A copy with bands shifted in bursts ("_Speed", "_Scale", "_Pitch", "_Cycle", "_Still").</summary>
    public const string UIGlitch = "BriselShader/UI/UIGlitch";

    /// <summary>Reflection blur: passes 0 (cut), 1 (blur strength, "_DISTANCE_BLUR"), 2 and 3 (blur by "_BlurSize", tinted by "_TintColor").</summary>
    public const string DepthFilter = "BriselShader/Scene/DepthFilter";

    /// <summary>A sky for <c>SceneLighting.Skybox</c>: "_GroundColor" at the bottom of the view to "_SkyTint" at the top, times "_Exposure".</summary>
    public const string SkyboxGradient = "Skybox/Gradient";

    /// <summary>The ambient colour of a scene nobody set one for: a dim blue-grey.</summary>
    public static readonly Vector4 DefaultAmbientColor = new(0.212f, 0.227f, 0.259f, 1);

    /// <summary>Switches a UI material to gray: equal channels from the colour's luminance.</summary>
    public const string GrayKeyword = "UI_GRAY";

    private static readonly Lazy<IReadOnlyDictionary<string, Shader>> shaders = new(Create);
    private static readonly ConcurrentDictionary<string, Shader> added = new(StringComparer.Ordinal);
    private static readonly Lazy<string> uiVertex = new(() => Source("ui.vert"));

    /// <summary>The shader that stands in for missing and broken ones.</summary>
    public static Shader ErrorShader => shaders.Value[Error];

    public static Shader? Find(string name) => shaders.Value.GetValueOrDefault(name) ?? added.GetValueOrDefault(name);

    /// <summary>
    /// Adds a UI shader found by name in every engine: the UI vertex stage, <paramref name="fragmentSource"/>,
    /// the main texture, "_Color" and the stencil properties before <paramref name="properties"/>, in the
    /// transparent queue. A name added before keeps its first shader, which is returned.
    /// </summary>
    public static Shader AddUIShader(string name, IReadOnlyList<ShaderProperty> properties, string fragmentSource, IReadOnlyList<string> keywords)
    {
        if (Find(name) is { } existing) return existing;
        return added.GetOrAdd(name, _ => TwoSided(name, [.. UIProperties, .. properties], uiVertex.Value, fragmentSource, keywords, Shader.TransparentQueue));
    }

    /// <summary>The stencil and colour-write properties every UI shader has, with the values that leave the stencil alone.</summary>
    public static IReadOnlyList<ShaderProperty> StencilProperties { get; } =
    [
        new("_Stencil", ShaderPropertyType.Float),
        new("_StencilComp", ShaderPropertyType.Float, new Vector4(8, 0, 0, 0)),
        new("_StencilOp", ShaderPropertyType.Float),
        new("_StencilReadMask", ShaderPropertyType.Float, new Vector4(255, 0, 0, 0)),
        new("_StencilWriteMask", ShaderPropertyType.Float, new Vector4(255, 0, 0, 0)),
        new("_ColorMask", ShaderPropertyType.Float, new Vector4(15, 0, 0, 0)),
    ];

    private static IReadOnlyList<ShaderProperty> UIProperties { get; } =
        [new("_MainTex", ShaderPropertyType.Texture), new("_Color", ShaderPropertyType.Color, Vector4.One), .. StencilProperties];

    // The light's defaults are those of a scene without lights: no main light, the default ambient colour.
    private static IReadOnlyList<ShaderProperty> LitProperties { get; } =
    [
        new("_MainTex", ShaderPropertyType.Texture), new("_Color", ShaderPropertyType.Color, Vector4.One),
        new("_MainLightDirection", ShaderPropertyType.Vector, new Vector4(0, 0, -1, 0)),
        new("_MainLightColor", ShaderPropertyType.Color, Vector4.Zero),
        new("_AmbientColor", ShaderPropertyType.Color, DefaultAmbientColor),
        new("_AmbientFromProbe", ShaderPropertyType.Float), new("_AmbientSH", ShaderPropertyType.FloatArray),
        new("_ExtraLightCount", ShaderPropertyType.Float), new("_ExtraLightPositions", ShaderPropertyType.FloatArray),
        new("_ExtraLightColors", ShaderPropertyType.FloatArray), new("_ExtraLightAttenuations", ShaderPropertyType.FloatArray),
        new("_ExtraLightSpotDirections", ShaderPropertyType.FloatArray),
        new("_FogColor", ShaderPropertyType.Color), new("_FogParams", ShaderPropertyType.Vector),
    ];

    private static IReadOnlyDictionary<string, Shader> Create()
    {
        var vertex = uiVertex.Value;
        var ui = UIProperties;
        ShaderProperty[] softMask =
        [
            new("_SoftMaskRect", ShaderPropertyType.Vector), new("_SoftMaskInvert", ShaderPropertyType.Float),
            new("_SoftMaskInvertOutsides", ShaderPropertyType.Float),
        ];
        Shader[] all =
        [
            TwoSided(UIDefault, ui, vertex, Source("ui-default.frag"), [GrayKeyword], Shader.TransparentQueue),
            TwoSided(UISoftMasked, [.. ui, .. softMask], vertex, Source("ui-soft-masked.frag"), [GrayKeyword], Shader.TransparentQueue),
            TwoSided(VideoAlphaPacked, [.. ui, new(AlphaPackProperty, ShaderPropertyType.Float)], vertex, Source("video-alpha-packed.frag"), [], Shader.TransparentQueue),
            TwoSided(Error, ui, vertex, Source("error.frag"), [], Shader.GeometryQueue),
            Shader.Builtin(Lit, LitProperties, Source("lit.vert"), Source("lit.frag"), [], Shader.GeometryQueue),
            .. PipelineShaders(vertex),
        ];
        return all.ToDictionary(shader => shader.Name, StringComparer.Ordinal);
    }

    private static Shader[] PipelineShaders(string vertex)
    {
        ShaderProperty[] source = [new("_SourceTex", ShaderPropertyType.Texture)];
        var bloom = Source("bloom.frag");
        var filter = Source("depth-filter.frag");
        return
        [
            TwoSided(Blit, source, vertex, Source("blit.frag"), [], Shader.TransparentQueue),
            Shader.Builtin(Bloom, [.. source, new("_BlurParams", ShaderPropertyType.Vector, Vector4.One)],
                [Pass("Copy", vertex, bloom, null), Pass("BlurHorizontal", vertex, bloom, "BLUR_HORIZONTAL"), Pass("BlurVertical", vertex, bloom, "BLUR_VERTICAL")],
                [BlurKeyword, SrgbToLinearKeyword], Shader.TransparentQueue),
            TwoSided(SkyboxGradient,
                [.. source, new("_SkyTint", ShaderPropertyType.Color, new Vector4(0.5f, 0.7f, 1, 1)), new("_GroundColor", ShaderPropertyType.Color, new Vector4(0.8f, 0.85f, 0.9f, 1)),
                    new("_Exposure", ShaderPropertyType.Float, new Vector4(1, 0, 0, 0))],
                vertex, Source("skybox-gradient.frag"), [], Shader.GeometryQueue - 1000),
            TwoSided(UIGlitch,
                [.. source, new("_Speed", ShaderPropertyType.Float, new Vector4(1, 0, 0, 0)), new("_Scale", ShaderPropertyType.Float, new Vector4(0.5f, 0, 0, 0)),
                    new("_Pitch", ShaderPropertyType.Float, new Vector4(8, 0, 0, 0)), new("_Cycle", ShaderPropertyType.Float, new Vector4(6, 0, 0, 0)),
                    new("_Still", ShaderPropertyType.Float, new Vector4(0.2f, 0, 0, 0))],
                vertex, Source("ui-glitch.frag"), [], Shader.TransparentQueue),
            Shader.Builtin(DepthFilter,
                [.. source, new("_TintColor", ShaderPropertyType.Color, Vector4.One), new("_DepthBlurStrength", ShaderPropertyType.Float, new Vector4(10, 0, 0, 0)),
                    new("_BlurSize", ShaderPropertyType.Float, new Vector4(0.1f, 0, 0, 0))],
                [.. Enumerable.Range(0, 4).Select(pass => Pass($"Filter{pass}", vertex, filter, $"FILTER_PASS_{pass}"))],
                ["_DISTANCE_BLUR"], Shader.TransparentQueue),
        ];
    }

    private static Shader TwoSided(string name, IReadOnlyList<ShaderProperty> properties, string vertex, string fragment, IReadOnlyList<string> keywords, int queue) =>
        Shader.Builtin(name, properties, vertex, fragment, keywords, queue, PassRenderState.TwoSided);

    // One source serves several two-sided passes, each with its own define after the version line.
    private static ShaderPass Pass(string name, string vertex, string fragment, string? define)
    {
        var source = define is null ? fragment : fragment.Insert(fragment.IndexOf('\n', StringComparison.Ordinal) + 1, $"#define {define}\n");
        return new ShaderPass(name, vertex, source, renderState: PassRenderState.TwoSided);
    }

    private static string Source(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream($"Gantry.Engine.Shaders.{file}")
            ?? throw new InvalidOperationException($"The built-in shader source {file} is missing from the engine.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
