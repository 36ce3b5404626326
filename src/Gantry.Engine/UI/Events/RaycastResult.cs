using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// A graphic under a screen point. <see cref="Order"/> is its place in the last drawn frame: a
/// higher order was drawn later, so it is in front. <see cref="Camera"/> drew it (null for the overlay).
/// </summary>
public sealed record RaycastResult(Graphic Graphic, Camera? Camera, Vector2 ScreenPosition, int Order)
{
    public SceneObject Target => Graphic.SceneObject;
}
