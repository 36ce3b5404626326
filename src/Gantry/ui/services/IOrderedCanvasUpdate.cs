using Gantry.Engine.UI.Canvases;

namespace Gantry.UI.Services;

/// <summary>A canvas element that acts on a graphic's render material in a fixed order among its kind (<see cref="OrderedCanvasUpdateRegistry"/>).</summary>
public interface IOrderedCanvasUpdate : ICanvasElement
{
    /// <summary>Lower values run first within a phase.</summary>
    int canvasUpdateOrder { get; }
}
