using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>A module that has something to draw, such as the canvases of the UI.</summary>
public interface IDrawWorkProvider
{
    /// <summary>Adds what this provider draws through <paramref name="camera"/>, or over the whole screen when it is null.</summary>
    void CollectBatches(Camera? camera, List<DrawBatch> batches);
}
