using System.Numerics;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// A component that can refuse pointer hits on its own graphic or on the graphics below it (a mask
/// outside its shape, an image over a transparent pixel). A behaviour filters only while enabled.
/// </summary>
public interface IRaycastFilter
{
    /// <summary>Whether a hit at this screen point, seen through this camera (null for the overlay), counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
