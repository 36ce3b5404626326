/*
 * Fits the tutorial mask's hole to a focus's target by projecting the four corners of a
 * world-space rectangle onto the mask's canvas and boxing them. UI and world targets differ only
 * in how that rectangle and its camera are found; both end in AlignToCorners. The result goes into
 * the FocusRecord, whose setters raise alignDirty, and the hole is laid out again only while that
 * flag is up.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Util.Transforms;

namespace Gantry.UI.Widgets.Guide;

public sealed partial class UITutorialMask
{
    /// <summary>Measures the focus's target in the mask's space; a destroyed target keeps the last geometry.</summary>
    private void Align(FocusRecord focus)
    {
        if (focus.uiTarget is { } ui)
        {
            if (EngineObject.IsAlive(ui)) AlignToUI(focus, ui);
        }
        else if (focus.worldTarget is { } world && EngineObject.IsAlive(world))
        {
            AlignToWorld(focus, world);
        }
    }

    private void AlignToUI(FocusRecord focus, RectTransform target)
    {
        if (target.SceneObject.GetComponentInParent<CanvasScaler>(includeInactive: true) is not { } scaler) return;
        var scale = target.LossyScale;
        var (w, h) = (target.Rect.Width * scale.X, target.Rect.Height * scale.Y);
        var right = target.Right;
        var up = target.Up;
        // Position is the pivot's, so step back by the pivot's share of each side: a 200 by 100
        // rect with pivot (0.5, 0.5) starts 100 left and 50 down.
        var bottomLeft = target.Position - right * w * target.Pivot.X - up * h * target.Pivot.Y;
        AlignToCorners(focus, scaler.SceneObject.GetComponent<Canvas>()?.WorldCamera, bottomLeft, right * w, up * h);
    }

    private void AlignToWorld(FocusRecord focus, Transform target)
    {
        var centre = target.Position + focus.worldOffset;
        // Built on the mask's own axes, so the target's rotation does not tilt the rectangle.
        var right = Transform.Right * focus.worldSize.X;
        var up = Transform.Up * focus.worldSize.Y;
        AlignToCorners(focus, BaseCameraManager.Instance?.mainCamera, centre - right / 2 - up / 2, right, up);
    }

    /// <summary>Fits the hole around the four corners of a rectangle (bottom-left and its two sides) seen through the camera.</summary>
    private void AlignToCorners(FocusRecord focus, Camera? camera, Vector3 bottomLeft, Vector3 across, Vector3 upwards)
    {
        if (SceneObject.GetComponentInParent<CanvasScaler>(includeInactive: true) is not { } scaler
            || scaler.SceneObject.GetComponent<Canvas>() is not { } canvas || scaler.SceneObject.RectTransform is not { } canvasRect) return;
        Vector3[] world = [bottomLeft, bottomLeft + across, bottomLeft + upwards + across, bottomLeft + upwards];
        var corners = new Vector2[4];
        // One unplaceable corner returns before the focus is written, so its previous geometry
        // stays.
        for (var i = 0; i < 4; i++)
        {
            // A corner that is no number (a size or offset from a script that is none) maps nowhere either.
            if (TransformUtils.WorldToCanvasLocalPosition(canvas, canvasRect, camera, world[i]) is not { } local
                || !float.IsFinite(local.X) || !float.IsFinite(local.Y)) return;
            corners[i] = local;
        }
        var (bl, br, tr, tl) = (corners[0], corners[1], corners[2], corners[3]);
        var (minX, maxX) = (Math.Min(bl.X, tl.X), Math.Max(br.X, tr.X));
        var (minY, maxY) = (Math.Min(bl.Y, br.Y), Math.Max(tl.Y, tr.Y));
        var holeScale = _maskHole!.LocalScale;
        focus.HoleLocalPosition = new Vector3((minX + maxX) / 2, (minY + maxY) / 2, 0);
        // Span 200, hole scale 2 and padding 10 give 200 / 2 + 20 = 120. Abs keeps the size
        // positive when a target turned by 180 degrees has its left corners on the right.
        focus.HoleWidth = Math.Abs(maxX - minX) / holeScale.X + 2 * padding.X;
        focus.HoleHeight = Math.Abs(maxY - minY) / holeScale.Y + 2 * padding.Y;
        if (!focus.alignDirty) return;
        focus.alignDirty = false;
        LayOut(focus, 1);
        // Read after LayOut, as it measures the hole's new rectangle. Doubled because the extra
        // size covers two sides: an overhang of 500 gives 1000.
        focus.holeExtendMax = 2 * Overhang(canvasRect.Rect, TransformUtils.RectTransformToCanvasSpace(_maskHole, canvasRect));
    }

    /// <summary>The most the canvas reaches past the hole on any side.</summary>
    private static float Overhang(Rect canvas, Rect hole) =>
        Math.Max(Math.Max(hole.X - canvas.X, canvas.XMax - hole.XMax), Math.Max(hole.Y - canvas.Y, canvas.YMax - hole.YMax));
}
