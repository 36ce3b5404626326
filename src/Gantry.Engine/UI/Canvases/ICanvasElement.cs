using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Canvases;

/// <summary>Something the canvas update rebuilds: a layout root, a graphic's geometry or material, or any work that must happen just before drawing.</summary>
public interface ICanvasElement
{
    /// <summary>Where the element sits; elements nearer the root rebuild their layout first. May be null.</summary>
    Transform? Transform { get; }

    /// <summary>A destroyed element still in a queue is skipped.</summary>
    bool IsDestroyed { get; }

    void Rebuild(CanvasUpdatePhase phase);

    /// <summary>Called once after every layout step of the update has run.</summary>
    void LayoutComplete();

    /// <summary>Called once after every graphic step of the update has run.</summary>
    void GraphicUpdateComplete();
}
