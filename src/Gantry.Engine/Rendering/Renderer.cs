namespace Gantry.Engine.Rendering;

/// <summary>
/// Something drawn in the scene outside the canvases (meshes, particles, trails). Inside UI it takes
/// its place among the canvases by sorting layer and sorting order; the kinds that draw derive from it.
/// </summary>
public abstract class Renderer : Scene.Behaviour
{
    public const string DefaultSortingLayer = "Default";

    public string SortingLayerName { get; set; } = DefaultSortingLayer;

    public int SortingOrder { get; set; }
}
