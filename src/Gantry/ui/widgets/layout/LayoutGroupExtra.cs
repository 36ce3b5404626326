using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Sets the spacing of the horizontal or vertical layout group beside it after every frame's
/// updates so that its children, all taken as wide as the first, spread evenly over the group's
/// length: with a centred alignment the gaps at both ends equal those between the children.
/// </summary>
[StoredType("LayoutGroupExtra")]
public sealed class LayoutGroupExtra : Behaviour
{
    private readonly List<RectTransform> m_RectChildren = [];
    private HorizontalOrVerticalLayoutGroup? layout;
    private RectTransform? rectTransform;

    /// <summary>Spread along the width; false for a vertical group.</summary>
    [Stored]
    public bool isHorizontal = true;

    [Stored]
    public bool isAutoCalSpace = true;

    /// <summary>Bounds of the gap; a negative bound is none.</summary>
    [Stored]
    public float minSpacing = -1f;

    [Stored]
    public float maxSpacing = -1f;

    protected override void Awake()
    {
        layout = GetComponent<HorizontalOrVerticalLayoutGroup>();
        rectTransform = SceneObject.RectTransform;
        if (layout is not HorizontalLayoutGroup) isHorizontal = false;
    }

    protected override void LateUpdate()
    {
        if (layout is null || rectTransform is null) return;
        CollectChildren();
        if (m_RectChildren.Count == 0) return;
        var count = m_RectChildren.Count;
        var length = isHorizontal ? rectTransform.Rect.Width : rectTransform.Rect.Height;
        var childSize = isHorizontal ? m_RectChildren[0].SizeDelta.X : m_RectChildren[0].SizeDelta.Y;
        var gap = (length - childSize * count) / (count + 1);
        if (minSpacing >= 0 && gap < minSpacing) gap = minSpacing;
        if (maxSpacing >= 0 && gap > maxSpacing) gap = maxSpacing;
        layout.Spacing = gap;
    }

    private void CollectChildren()
    {
        m_RectChildren.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child && child.SceneObject.ActiveInHierarchy && !IgnoresLayout(child)) m_RectChildren.Add(child);
        }
    }

    // A child is left out only when it has layout ignorers and all of them say so.
    private static bool IgnoresLayout(RectTransform child)
    {
        var found = false;
        foreach (var component in child.SceneObject.Components)
        {
            if (component is not ILayoutIgnorer ignorer) continue;
            if (!ignorer.IgnoreLayout) return false;
            found = true;
        }
        return found;
    }
}
