using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.UI.Canvases;

/// <summary>
/// Walks a root canvas depth first, parents before children, and turns its graphics into draw
/// work: one batch for the canvas and one for each nested canvas that overrides sorting. Canvas
/// groups multiply alpha on the way down; rect clips wrap their subtree in a scissor; a graphic with
/// pop materials draws again after its subtree. Graphics take the layer of the canvas they sit in
/// (the nearest enabled canvas), which is what cameras cull them by.
/// </summary>
internal static class CanvasDrawWalker
{
    public static void Walk(Canvas root, Camera? camera, List<DrawBatch> batches)
    {
        var projection = ProjectionCamera(root, camera);
        var distance = Distance(root, camera);
        var parentAlpha = root.Transform.Parent is { } parent ? CanvasGroup.AlphaAt(parent.SceneObject) : 1f;
        var walk = new WalkState(projection, camera, distance, batches);
        walk.OpenBatch(root.SortOrder, null);
        Visit(walk, root.Transform, parentAlpha, null, root.SceneObject.Layer, isRoot: true);
        walk.CloseBatch();
    }

    private static void Visit(WalkState walk, Transform node, float alpha, PixelRect? clip, int canvasLayer, bool isRoot)
    {
        var sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf) return;
        if (sceneObject.GetComponent<Canvas>() is { Enabled: true }) canvasLayer = sceneObject.Layer;
        var nested = !isRoot && sceneObject.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true } canvas ? canvas : null;
        if (nested is not null) walk.OpenBatch(nested.SortOrder, clip);

        if (sceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        var context = new GraphicDrawContext(walk.ProjectorFor(node), alpha, canvasLayer, walk.Camera);
        foreach (var component in sceneObject.Components)
        {
            if (component is Graphic { IsActiveAndEnabled: true } graphic) graphic.Draw(context, walk.Commands);
        }
        if (sceneObject.GetComponent<SoftMask>() is { IsActiveAndEnabled: true } softMask) softMask.PlaceOnScreen(walk.ProjectorFor);

        var clipHere = sceneObject.GetComponent<RectClip>() is { Enabled: true } ? ClipArea(walk, (RectTransform)node, clip) : clip;
        if (clipHere != clip) walk.Commands.Add(new PushScissorCommand(clipHere!.Value));
        foreach (var child in node.Children.ToList()) Visit(walk, child, alpha, clipHere, canvasLayer, isRoot: false);
        if (clipHere != clip) walk.Commands.Add(new PopScissorCommand());

        // A mask takes its stencil bit back once everything below it is drawn.
        foreach (var component in sceneObject.Components)
        {
            if (component is Graphic { IsActiveAndEnabled: true, CanvasRenderer.PopMaterialCount: > 0 } graphic) graphic.DrawPop(context, walk.Commands);
        }

        if (nested is not null) walk.CloseBatch();
    }

    private static PixelRect ClipArea(WalkState walk, RectTransform rect, PixelRect? enclosing)
    {
        var projector = walk.ProjectorFor(rect);
        var local = rect.Rect;
        Vector2[] corners = [local.Min, new(local.XMin, local.YMax), local.Max, new(local.XMax, local.YMin)];
        var projected = corners.Select(corner => projector.Project(corner)).ToList();
        if (projected.Any(point => point is null)) return new PixelRect(0, 0, 0, 0);
        var points = projected.Select(point => point!.Value).ToList();
        var left = (int)MathF.Floor(points.Min(p => p.X));
        var bottom = (int)MathF.Floor(points.Min(p => p.Y));
        var right = (int)MathF.Ceiling(points.Max(p => p.X));
        var top = (int)MathF.Ceiling(points.Max(p => p.Y));
        var area = new PixelRect(left, bottom, right - left, top - bottom);
        return enclosing is { } outer ? outer.Intersect(area) : area;
    }

    private static Camera? ProjectionCamera(Canvas root, Camera? camera) => root.EffectiveRenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.ScreenSpaceCamera => root.WorldCamera,
        _ => camera,
    };

    private static float Distance(Canvas root, Camera? camera) => root.EffectiveRenderMode switch
    {
        CanvasRenderMode.ScreenSpaceCamera => root.PlaneDistance,
        CanvasRenderMode.WorldSpace when camera is not null =>
            Vector3.Dot(root.Transform.Position - camera.Transform.Position, camera.Transform.Forward),
        _ => 0f,
    };

    /// <summary>The batch being filled and the batches of the canvases around it.</summary>
    private sealed class WalkState(Camera? projection, Camera? camera, float distance, List<DrawBatch> batches)
    {
        private readonly Stack<(List<DrawCommand> Commands, bool Clipped)> open = new();

        public Camera? Camera => camera;

        public List<DrawCommand> Commands => open.Peek().Commands;

        public ScreenProjector ProjectorFor(Transform node) => new(node.LocalToWorldMatrix, projection);

        /// <summary>Starts a batch; it is listed now so that equal sort orders keep hierarchy order.</summary>
        public void OpenBatch(int sortOrder, PixelRect? clip)
        {
            var commands = new List<DrawCommand>();
            if (clip is { } area) commands.Add(new PushScissorCommand(area));
            batches.Add(new DrawBatch(sortOrder, distance, commands));
            open.Push((commands, clip is not null));
        }

        public void CloseBatch()
        {
            var (commands, clipped) = open.Pop();
            if (clipped) commands.Add(new PopScissorCommand());
        }
    }
}
