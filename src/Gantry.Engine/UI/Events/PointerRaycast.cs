using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.UI.Events;

/// <summary>
/// Finds the graphics under a screen point in the last drawn frame, front-most first. A graphic
/// counts when it is a raycast target, enabled on an active object, its raycaster is enabled, no
/// canvas group above it stops raycasts, the point lies in its hit region and its scissors, and no
/// raycast filter on it or above it (a mask, an image's alpha test) refuses the point. The hits of
/// <paramref name="raycasters"/> join at the start of their camera's pass, the nearest in front.
/// </summary>
public static class PointerRaycast
{
    public static List<RaycastResult> All(FrameDrawWork? frame, Vector2 point, IReadOnlyList<PointerRaycaster>? raycasters = null)
    {
        var hits = new List<RaycastResult>();
        if (frame is null) return hits;
        var order = 0;
        var found = new List<RaycastResult>();
        foreach (var pass in frame.Passes)
        {
            if (pass is { Camera: { } camera, Target: null } && raycasters is not null) AddRaycasterHits(raycasters, camera, point, hits, found, ref order);
            var scissors = new Stack<PixelRect>();
            foreach (var command in pass.Commands)
            {
                switch (command)
                {
                    case PushScissorCommand push:
                        scissors.Push(push.Area);
                        break;
                    case PopScissorCommand:
                        scissors.TryPop(out _);
                        break;
                    case HitRegionCommand { Source: Graphic graphic } region:
                        order++;
                        if (InScissor(scissors, point) && Contains(region.Corners, point) && CanBeHit(graphic, point, pass.Camera))
                            hits.Add(new RaycastResult(graphic, pass.Camera, point, order));
                        break;
                }
            }
        }
        // Hits were found in drawing order; the front-most comes first. A graphic drawn by several
        // cameras counts once, where it is front-most.
        hits.Reverse();
        if (frame.Passes.Count > 1)
        {
            var seen = new HashSet<object>();
            hits.RemoveAll(hit => !seen.Add((object?)hit.Graphic ?? hit.Target));
        }
        return hits;
    }

    /// <summary>The hits of the raycasters on a camera, farthest first, so that after the final reversal the nearest is in front.</summary>
    private static void AddRaycasterHits(IReadOnlyList<PointerRaycaster> raycasters, Camera camera, Vector2 point, List<RaycastResult> hits, List<RaycastResult> found, ref int order)
    {
        found.Clear();
        foreach (var raycaster in raycasters)
        {
            if (raycaster.IsActiveAndEnabled && raycaster.EventCamera == camera) raycaster.Raycast(point, found);
        }
        found.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var hit in found) hits.Add(hit with { Order = ++order });
    }

    private static bool CanBeHit(Graphic graphic, Vector2 point, Camera? camera) =>
        EngineObject.IsAlive(graphic)
        && graphic.RaycastTarget
        && graphic.IsActiveAndEnabled
        && GraphicRaycaster.Of(graphic.SceneObject) is { IsActiveAndEnabled: true }
        && CanvasGroup.BlocksRaycastsAt(graphic.SceneObject)
        && PassesFilters(graphic, point, camera);

    private static bool PassesFilters(Graphic graphic, Vector2 point, Camera? camera)
    {
        for (var node = graphic.Transform; node is not null; node = node.Parent)
        {
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IRaycastFilter filter && components[i] is not Behaviour { IsActiveAndEnabled: false }
                    && !filter.IsRaycastLocationValid(point, camera)) return false;
            }
        }
        return true;
    }

    private static bool InScissor(Stack<PixelRect> scissors, Vector2 point) =>
        !scissors.TryPeek(out var area)
        || (point.X >= area.X && point.X < area.Right && point.Y >= area.Y && point.Y < area.Top);

    /// <summary>Inside a convex polygon of either winding, edges included; a polygon without area contains nothing.</summary>
    private static bool Contains(IReadOnlyList<Vector2> corners, Vector2 point)
    {
        var sign = 0;
        for (var i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            var cross = (b.X - a.X) * (point.Y - a.Y) - (b.Y - a.Y) * (point.X - a.X);
            if (cross == 0) continue;
            var side = cross > 0 ? 1 : -1;
            if (sign != 0 && side != sign) return false;
            sign = side;
        }
        return sign != 0;
    }
}
