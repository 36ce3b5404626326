using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Routes pointer input to the UI. The most recently enabled event system of an engine is the
/// current one; right after input is read each frame it lets the input module on its object
/// process the pointers.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly ConditionalWeakTable<FrameLoop, List<EventSystem>> EnabledSystems = [];
    private FrameDrawWork? cachedFrame;
    private Vector2 cachedPoint;
    private List<RaycastResult> cachedHits = [];

    /// <summary>How far, in pixels, a pressed pointer moves before it starts a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public static EventSystem? Current =>
        FrameLoop.Current is { } loop && EnabledSystems.TryGetValue(loop, out var systems) && systems.Count > 0 ? systems[^1] : null;

    public PointerInputModule? CurrentInputModule =>
        SceneObject.Components.OfType<PointerInputModule>().FirstOrDefault(module => module.IsActiveAndEnabled);

    /// <summary>Every graphic under a screen point in the last drawn frame, and every object the enabled <see cref="PointerRaycaster"/>s find there, front-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint) =>
        PointerRaycast.All(RenderingSystem.For(SceneObject.World.Loop).LastFrame, screenPoint, PointerRaycaster.EnabledIn(SceneObject.World.Loop));

    /// <summary>
    /// Fills <paramref name="results"/> (emptied first) with every hit under the event's position, front-most first.
    /// Elements that hand an event on ask again at the same point in the same frame: the frame's last answer is
    /// reused, less what was switched off or taken away since.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var frame = RenderingSystem.For(SceneObject.World.Loop).LastFrame;
        if (frame is null) return;
        if (!ReferenceEquals(frame, cachedFrame) || eventData.Position != cachedPoint)
        {
            cachedHits = PointerRaycast.All(frame, eventData.Position, PointerRaycaster.EnabledIn(SceneObject.World.Loop));
            (cachedFrame, cachedPoint) = (frame, eventData.Position);
        }
        foreach (var hit in cachedHits)
        {
            if (hit.StillHittable) results.Add(hit);
        }
    }

    protected override void OnEnable()
    {
        var loop = SceneObject.World.Loop;
        var systems = EnabledSystems.GetValue(loop, static l =>
        {
            InputState.For(l);
            // Right after the input state reads its source, which runs first in the phase.
            l.AddPhaseHandler(FramePhase.Input, () => ProcessCurrent(l), order: int.MinValue + 1);
            return [];
        });
        systems.Remove(this);
        systems.Add(this);
    }

    protected override void OnDisable()
    {
        if (EnabledSystems.TryGetValue(SceneObject.World.Loop, out var systems)) systems.Remove(this);
    }

    private static void ProcessCurrent(FrameLoop loop)
    {
        if (EnabledSystems.TryGetValue(loop, out var systems) && systems.Count > 0) systems[^1].CurrentInputModule?.Process();
    }
}
