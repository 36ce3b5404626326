using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>One object of a template with its components and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "";
    public bool ActiveSelf { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = SceneObject.UntaggedTag;
    public HideFlags HideFlags { get; set; }
    public TransformData Transform { get; set; } = new();
    public List<TemplateComponent> Components { get; } = [];
    public List<TemplateNode> Children { get; } = [];

    /// <summary>This node and everything below it, depth first, parents before children: the order local references index.</summary>
    public List<TemplateNode> Flatten()
    {
        var nodes = new List<TemplateNode>();
        Collect(nodes);
        return nodes;
    }

    private void Collect(List<TemplateNode> nodes)
    {
        nodes.Add(this);
        foreach (var child in Children) child.Collect(nodes);
    }
}
