using Gantry.Engine.Core;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>
/// A loaded object template: a tree of objects with components and stored field values, from
/// which instances are built. Reading it checks every type and field once; building an instance
/// touches no JSON.
/// </summary>
public sealed class Template : EngineObject
{
    public Template(string name, TemplateNode root)
    {
        Name = name;
        Root = root;
        Nodes = root.Flatten();
    }

    public TemplateNode Root { get; }

    /// <summary>Every node, depth first, parents before children.</summary>
    public IReadOnlyList<TemplateNode> Nodes { get; }
}
