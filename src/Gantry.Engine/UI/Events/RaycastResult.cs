using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// An object under a screen point: a graphic of the drawn frame, or a scene object a
/// <see cref="PointerRaycaster"/> found (no graphic; its distance from the camera and its world
/// point and normal set). <see cref="Order"/> is its place in the last drawn frame: a higher order
/// was drawn later, so it is in front. <see cref="Camera"/> drew it (null for the overlay).
/// </summary>
public sealed record RaycastResult(SceneObject Target, Graphic? Graphic, Camera? Camera, Vector2 ScreenPosition, int Order)
{
    public RaycastResult(Graphic graphic, Camera? camera, Vector2 screenPosition, int order)
        : this(graphic.SceneObject, graphic, camera, screenPosition, order)
    {
    }

    public float Distance { get; init; }

    public Vector3 WorldPosition { get; init; }

    public Vector3 WorldNormal { get; init; }

    /// <summary>Whether what was hit can still take the pointer: a live graphic that is a raycast target and enabled, or a live active object.</summary>
    public bool StillHittable => Graphic is { } graphic
        ? EngineObject.IsAlive(graphic) && graphic.RaycastTarget && graphic.IsActiveAndEnabled
        : EngineObject.IsAlive(Target) && Target.ActiveInHierarchy;
}
