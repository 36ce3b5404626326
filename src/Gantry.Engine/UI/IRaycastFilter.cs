using System.Numerics;
using Gantry.Engine.Rendering;

namespace Gantry.Engine.UI;

/// <summary>
/// A component that can refuse pointer hits on the graphics of its object and of the objects
/// below it, such as a mask refusing points outside its rect.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
