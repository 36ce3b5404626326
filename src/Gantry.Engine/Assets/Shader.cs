using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>
/// A shader: its name (as materials name it), its declared properties and its GLSL vertex and
/// fragment sources. Every live shader can be found by its name.
/// </summary>
public sealed class Shader : EngineObject
{
    public Shader(string name, IReadOnlyList<ShaderProperty> properties, string vertexSource, string fragmentSource)
    {
        Name = name;
        Properties = properties;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        LoadedShaders.Current.Add(this);
    }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    public bool HasProperty(string property) => Properties.Any(p => p.Name == property);

    /// <summary>The live shader of that name (the one made last when several share it), or null.</summary>
    public static Shader? Find(string name) => LoadedShaders.Current.Find(name);
}
