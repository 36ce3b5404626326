using System.Numerics;

namespace Gantry.UI.Widgets.Input;

/// <summary>What a drag-pinch panel tells the components on its drag target about a one-finger drag.</summary>
public interface IDragPinchListener
{
    /// <summary>The finger's step since the last move, as a fraction of the screen's width and height.</summary>
    void OnDrag(Vector2 delta);

    /// <summary>Where the finger went down, in pixels.</summary>
    void OnDragBegin(Vector2 pos);

    /// <summary>Where the finger left the screen, in pixels.</summary>
    void OnDragEnd(Vector2 pos);
}
