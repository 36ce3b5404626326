namespace Gantry.Effect;

/// <summary>The name and keywords of the multi-purpose UI shader whose effects keywords switch on.</summary>
public static class UIUberShader
{
    public const string shaderName = "VurnShader/UI/UIUber";

    private static IReadOnlyList<string>? _allKeywords;

    /// <summary>Every keyword of the shader, in declaration order; built once, the same list afterwards.</summary>
    public static IReadOnlyList<string> GetAllKeywords() => _allKeywords ??=
        [Keyword.UI_ROTATE, Keyword.UI_FADE, Keyword.UI_SCALE, Keyword.UI_OFFSET, Keyword.UI_GRAY, Keyword.SLICE_MODE];

    public static class Keyword
    {
        public const string UI_ROTATE = "UI_ROTATE";
        public const string UI_FADE = "UI_FADE";
        public const string UI_SCALE = "UI_SCALE";
        public const string UI_OFFSET = "UI_OFFSET";
        public const string UI_GRAY = "UI_GRAY";
        public const string SLICE_MODE = "SLICE_MODE";
    }
}
