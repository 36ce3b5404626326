/*
 * Builds the uber UI shader once, on first demand, and holds the string constants through which
 * code names its keywords and properties. Reading the shader, directly or through the register
 * call, runs a lazy factory that hands the name, the property defaults, the fragment source and
 * the keyword list to the built-in shader registry. Asking for the keywords alone builds only
 * their list and leaves the shader unbuilt.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Formats;

namespace Gantry.Effect;

/// <summary>The multi-purpose UI shader whose effects keywords switch on: its name, keywords and properties.</summary>
[ShaderSet]
public static class UIUberShader
{
    public const string shaderName = "VurnShader/UI/UIUber";

    /// <summary>
    /// Null until the first GetAllKeywords call, which may come from the shader factory or from a
    /// caller that wants only the names.
    /// </summary>
    private static IReadOnlyList<string>? _allKeywords;

    /// <summary>
    /// The factory runs at the first read of Value, and later reads return the same shader. If it
    /// throws, Lazy keeps the exception and rethrows it on each later read, so a failed build is
    /// not retried. Nothing called from here may read Shader, since a Lazy that re-enters its own
    /// factory throws.
    /// </summary>
    private static readonly Lazy<Shader> shader = new(() => BuiltinShaders.AddUIShader(shaderName,
        [
            Vector(Property.SpriteOuterUV, new Vector4(0, 0, 1, 1)), Vector(Property.SpriteInnerUV, new Vector4(0, 0, 1, 1)),
            Vector(Property.SpriteBorder, Vector4.Zero), Vector(Property.ScaledSpriteBorder, Vector4.Zero),
            Float(Property.UseOffset), Vector(Property.OffsetParam, Vector4.Zero), Float(Property.UseRotate), Float(Property.RotateSpeed),
            Float(Property.UseFade), Vector(Property.FadeParam1, Vector4.Zero), Vector(Property.FadeParam2, Vector4.Zero),
            Float(Property.UseScale), Vector(Property.ScaleParam, Vector4.One), Float(Property.UseJitter),
            Vector(Property.JitterParam1, Vector4.Zero), Vector(Property.JitterParam2, Vector4.Zero),
            new(Property.JitterNoiseMap, ShaderPropertyType.Texture),
        ],
        FrameworkShaderSource.Read("ui-uber.frag"), [.. GetAllKeywords()]));

    /// <summary>Every keyword of the shader, in declaration order; built once, the same list afterwards.</summary>
    public static IReadOnlyList<string> GetAllKeywords() => _allKeywords ??=
        [Keyword.UI_ROTATE, Keyword.UI_FADE, Keyword.UI_SCALE, Keyword.UI_OFFSET, Keyword.UI_GRAY, Keyword.SLICE_MODE];

    /// <summary>The shader, findable by name once registered; start-up does it before anything loads.</summary>
    public static Shader Shader => shader.Value;

    /// <summary>
    /// The discard reads the property only to force the lazy build; a repeated call adds nothing.
    /// </summary>
    public static void Register() => _ = Shader;

    /// <summary>
    /// Passes no default value, unlike Vector, so ShaderProperty's own default applies.
    /// </summary>
    private static ShaderProperty Float(string name) => new(name, ShaderPropertyType.Float);

    private static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    /// <summary>
    /// A new constant reaches the shader only when it is also listed in GetAllKeywords.
    /// </summary>
    public static class Keyword
    {
        public const string UI_ROTATE = "UI_ROTATE";
        public const string UI_FADE = "UI_FADE";
        public const string UI_SCALE = "UI_SCALE";
        public const string UI_OFFSET = "UI_OFFSET";
        public const string UI_GRAY = "UI_GRAY";
        public const string SLICE_MODE = "SLICE_MODE";
    }

    /// <summary>
    /// A new name must also be added to the factory's property list to be declared with a default;
    /// TintColor is not in that list.
    /// </summary>
    public static class Property
    {
        public const string TintColor = "_Color";
        public const string SpriteOuterUV = "_SpriteOuterUV";
        public const string SpriteInnerUV = "_SpriteInnerUV";
        public const string SpriteBorder = "_SpriteBorder";
        public const string ScaledSpriteBorder = "_ScaledSpriteBorder";
        public const string UseOffset = "_UseOffset";
        public const string OffsetParam = "_OffsetParam";
        public const string UseRotate = "_UseRotate";
        public const string RotateSpeed = "_RotateSpeed";
        public const string UseFade = "_UseFade";
        public const string FadeParam1 = "_FadeParam1";
        public const string FadeParam2 = "_FadeParam2";
        public const string UseScale = "_UseScale";
        public const string ScaleParam = "_ScaleParam";
        public const string UseJitter = "_UseJitter";
        public const string JitterParam1 = "_JitterParam1";
        public const string JitterParam2 = "_JitterParam2";
        public const string JitterNoiseMap = "_JitterNoiseMap";
    }
}
