using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// A source of pointer hits beside the graphics of the drawn frame, for objects a camera shows
/// (modules above UI put scene objects under the pointer this way). While enabled on an active
/// object, its hits join the frame's front-to-back order at the start of its camera's pass: in
/// front of what earlier cameras drew, behind the graphics its own and later cameras drew.
/// </summary>
public abstract class PointerRaycaster : Behaviour
{
    private static readonly ConditionalWeakTable<FrameLoop, List<PointerRaycaster>> EnabledByEngine = [];

    /// <summary>The camera whose pass the hits belong to; none, no hits.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Adds the objects under a screen point, nearest first, to <paramref name="hits"/>; their orders are set by the pipeline.</summary>
    public abstract void Raycast(Vector2 screenPoint, List<RaycastResult> hits);

    /// <summary>The raycasters of an engine that are enabled on active objects.</summary>
    public static IReadOnlyList<PointerRaycaster> EnabledIn(FrameLoop loop) => EnabledByEngine.TryGetValue(loop, out var list) ? list : [];

    protected override void OnEnable()
    {
        var list = EnabledByEngine.GetOrCreateValue(SceneObject.World.Loop);
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable()
    {
        if (EnabledByEngine.TryGetValue(SceneObject.World.Loop, out var list)) list.Remove(this);
    }
}
