using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Util.Transforms;

namespace Gantry.UI.Widgets.Guide;

public sealed partial class BeginnerUIHelper
{
    private const float TipsSize = 100;

    private bool m_DragPanelNeedUpdate;
    private RectTransform? m_DragStartRect;
    private Vector3 m_EndWPos;
    private bool m_SyncFormationFinger;
    private Vector3 m_SyncClickPanelWorldPos;
    private RectTransform? m_SyncFormationCardRect;
    private RectTransform? m_DragPanel;
    private RectTransform? m_TipsPanel;
    private RectTransform? m_ClickPanel;

    /// <summary>Shows the "drag from here to there" hint from a UI element to a world point, and keeps it there.</summary>
    public void SetDragPanel(RectTransform? startRect, float x, float y, float z)
    {
        m_DragStartRect = startRect;
        m_EndWPos = new Vector3(x, y, z);
        m_DragPanelNeedUpdate = startRect is not null;
        UpdateDragPanel();
    }

    /// <summary>Keeps the pointing finger on a card (when given) or over a world point while <paramref name="active"/>.</summary>
    public void StartSyncFormationFinger(bool active, float x, float y, float z, RectTransform? cardRect)
    {
        m_SyncFormationFinger = active;
        m_SyncClickPanelWorldPos = new Vector3(x, y, z);
        m_SyncFormationCardRect = cardRect;
        if (active) PlaceFinger();
    }

    private void FindHintPanels()
    {
        m_DragPanel = Transform.FindDescendant("DragPanel") as RectTransform;
        m_TipsPanel = Transform.FindDescendant("TipsPanel") as RectTransform;
        m_ClickPanel = Transform.FindDescendant("ClickPanel") as RectTransform;
    }

    private void UpdateHints()
    {
        if (m_SyncFormationFinger) PlaceFinger();
        if (m_DragPanelNeedUpdate) UpdateDragPanel();
    }

    private void PlaceFinger()
    {
        if (m_ClickPanel is null || OverlayCanvas() is not var (canvas, canvasRect)) return;
        if (m_SyncFormationCardRect is { } card && IsAlive(card))
            m_ClickPanel.AnchoredPosition = TransformUtils.RectTransformToCanvasSpace(card, canvasRect).Center;
        else if (WorldOnCanvas(canvas, canvasRect, m_SyncClickPanelWorldPos) is { } point)
            m_ClickPanel.AnchoredPosition = point;
    }

    /// <summary>Stretches the drag panel from the start element to the end point; an end point off the canvas leaves it as it is this frame.</summary>
    private void UpdateDragPanel()
    {
        if (m_DragPanel is null || m_DragStartRect is not { } startRect || !IsAlive(startRect) || OverlayCanvas() is not var (canvas, canvasRect)) return;
        if (WorldOnCanvas(canvas, canvasRect, m_EndWPos) is not { } end) return;
        var start = TransformUtils.RectTransformToCanvasSpace(startRect, canvasRect).Center;
        var span = end - start;
        m_DragPanel.SizeDelta = m_DragPanel.SizeDelta with { X = span.Length() };
        m_DragPanel.AnchoredPosition = (start + end) / 2;
        m_DragPanel.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(span.Y, span.X) * 180 / MathF.PI);
        // Counter-rotated, so the hint's picture stays upright while the panel turns.
        if (m_DragPanel.ChildCount > 0) m_DragPanel.GetChild(0).LocalEulerAngles = new Vector3(0, 0, -m_DragPanel.LocalEulerAngles.Z);
        if (m_TipsPanel is null) return;
        m_TipsPanel.AnchoredPosition = end;
        m_TipsPanel.SizeDelta = new Vector2(TipsSize, TipsSize);
    }

    private (Canvas Canvas, RectTransform Rect)? OverlayCanvas() =>
        SceneObject.GetComponentInParent<Canvas>() is { } canvas && canvas.SceneObject.RectTransform is { } rect ? (canvas, rect) : null;

    /// <summary>The world point on the overlay canvas, or null when it cannot be placed there (a point that is not a number included).</summary>
    private static Vector2? WorldOnCanvas(Canvas canvas, RectTransform canvasRect, Vector3 world) =>
        TransformUtils.WorldToCanvasLocalPosition(canvas, canvasRect, BaseCameraManager.Instance?.mainCamera, world) is { } local
        && float.IsFinite(local.X) && float.IsFinite(local.Y)
            ? local
            : null;
}
