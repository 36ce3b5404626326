namespace Gantry.Engine.Rendering.Renderers;

/// <summary>What produced a mesh; backends draw every kind the same way, tests and logs tell them apart.</summary>
public enum MeshKind
{
    Quad,
    SlicedImage,
    FilledImage,
    Text,
}
