using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Moves an element's horizontal anchors inwards by left and right screen indents (for notches and
/// rounded corners) set for every adjuster at once: an anchor within an indent of an edge moves in
/// by it. The anchors the template gave are kept, so new indents always start from them.
/// </summary>
[StoredType("UIIndentAdjuster")]
public sealed class UIIndentAdjuster : Behaviour
{
    private static readonly EngineSlot<Indents> State = new(() => new Indents());

    private RectTransform? rectTrans;
    private Vector2 rawAnchorMin;
    private Vector2 rawAnchorMax;

    /// <summary>Fraction of the parent's width kept clear at the left edge, for every adjuster.</summary>
    public static float indentLeft => State.Value.Left;

    public static float indentRight => State.Value.Right;

    public static IReadOnlyCollection<UIIndentAdjuster> curAdjusters => State.Value.Adjusters;

    /// <summary>Stores the indents for every adjuster and applies them to the enabled ones.</summary>
    public static void SetIndents(float left, float right)
    {
        var state = State.Value;
        state.Left = left;
        state.Right = right;
        foreach (var adjuster in state.Adjusters.ToArray()) adjuster.ApplyIndent(left, right);
    }

    /// <summary>
    /// Sets the x anchors from the raw ones: a max anchor within <paramref name="right"/> of either
    /// edge and a min anchor within <paramref name="left"/> of either edge move inwards; any other
    /// anchor takes its raw value. The y anchors always take their raw values.
    /// </summary>
    public static void SetRectTransIndent(RectTransform rect, Vector2 rawMax, Vector2 rawMin, float left, float right)
    {
        var nearRightEdge = rawMax.X > 1 - right;
        var maxX = nearRightEdge ? rawMax.X - right : rawMax.X;
        if (maxX < right) maxX += right;
        var nearLeftEdge = rawMin.X < left;
        var minX = nearLeftEdge ? rawMin.X + left : rawMin.X;
        if (minX > 1 - left) minX -= left;
        rect.AnchorMin = new Vector2(minX, rawMin.Y);
        rect.AnchorMax = new Vector2(maxX, rawMax.Y);
    }

    public void ApplyIndent(float left, float right)
    {
        if (rectTrans is not null) SetRectTransIndent(rectTrans, rawAnchorMax, rawAnchorMin, left, right);
    }

    protected override void Awake()
    {
        rectTrans = SceneObject.RectTransform;
        if (rectTrans is null) return;
        rawAnchorMin = rectTrans.AnchorMin;
        rawAnchorMax = rectTrans.AnchorMax;
    }

    protected override void OnEnable()
    {
        ApplyIndent(indentLeft, indentRight);
        State.Value.Adjusters.Add(this);
    }

    protected override void OnDisable() => State.Value.Adjusters.Remove(this);

    private sealed class Indents
    {
        public float Left;
        public float Right;
        public readonly HashSet<UIIndentAdjuster> Adjusters = [];
    }
}
