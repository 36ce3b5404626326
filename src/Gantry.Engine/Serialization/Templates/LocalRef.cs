namespace Gantry.Engine.Serialization.Templates;

/// <summary>
/// A reference from a template field to an object or component of the same template: the node's
/// index in depth-first order and the component's index on it (<see cref="ObjectItself"/> or
/// <see cref="TransformOfObject"/> for the node itself or its transform).
/// </summary>
public readonly record struct LocalRef(int Node, int Component)
{
    public const int ObjectItself = -1;
    public const int TransformOfObject = -2;
}
