namespace Gantry.Engine.Assets.Shaders;

/// <summary>
/// One way of drawing with a shader: its own GLSL pair, tags (such as "LightMode") that say
/// what the pass is for, and its render state. Passes are used by index; a name only helps people find one.
/// </summary>
public sealed class ShaderPass(string name, string vertexSource, string fragmentSource, IReadOnlyDictionary<string, string>? tags = null,
    PassRenderState? renderState = null)
{
    private static readonly IReadOnlyDictionary<string, string> noTags = new Dictionary<string, string>();

    public string Name { get; } = name;

    public string VertexSource { get; } = vertexSource;

    public string FragmentSource { get; } = fragmentSource;

    public IReadOnlyDictionary<string, string> Tags { get; } = tags ?? noTags;

    /// <summary>How the pass blends, writes and tests depth and culls, before a material's overrides.</summary>
    public PassRenderState RenderState { get; } = renderState ?? PassRenderState.Default;

    /// <summary>The value of a tag, or "" when the pass has no such tag.</summary>
    public string Tag(string tag) => Tags.GetValueOrDefault(tag, "");
}
