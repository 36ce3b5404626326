using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// A layout group without the layout system's rebuild passes: on request it stacks its active
/// children in one direction, a text child taking its text's preferred size and any other child its
/// size plus <see cref="spacing"/>, each followed by <see cref="spacing"/>, and sets its own length
/// to the stack's. A child hidden by a canvas group at alpha 0 takes no room.
/// </summary>
[StoredType("LightLayoutGroup")]
public sealed partial class LightLayoutGroup : Behaviour
{
    public enum Direction
    {
        Vertical_TopToBottom = 0,
        Horizontal_LeftToRight = 1,
        Vertical_BottomToTop = 2,
        Horizontal_RightToLeft = 3,
    }

    private RectTransform? rect;

    [Stored]
    public Direction type;

    /// <summary>The first child (a background, say) takes no part.</summary>
    [Stored]
    public bool isIgnoreFirst;

    /// <summary>Where the stack starts along its axis.</summary>
    [Stored]
    public float top;

    [Stored]
    public float spacing;

    /// <summary>The least extent of a child; 0 or less is none.</summary>
    [Stored]
    public float MinSize;

    /// <summary>The running position; after a refresh, the end of the stack.</summary>
    public float curPos { get; private set; }

    /// <summary>Gives every taking-part child without a canvas group one, so that it can be hidden by alpha.</summary>
    public void InitComponent()
    {
        for (var i = FirstIndex; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<CanvasGroup>() is null) child.AddComponent<CanvasGroup>();
        }
    }

    public void RefreshChildPos()
    {
        if (!Enum.IsDefined(type))
        {
            EngineLog.Error($"{SceneObject.Name}: light layout direction {(int)type} is not one of 0 to 3", this);
            return;
        }
        curPos = top;
        for (var i = FirstIndex; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child && TakesPart(child)) Place(child);
        }
    }

    /// <summary>Stacks the children, then sets its own height (vertical) or width (horizontal) to the stack's length.</summary>
    public void RefreshSelfSize()
    {
        RefreshChildPos();
        if (Enum.IsDefined(type)) (rect ?? SceneObject.RectTransform)?.SetSizeWithCurrentAnchors(IsVertical ? RectAxis.Vertical : RectAxis.Horizontal, MathF.Abs(curPos));
    }

    protected override void Awake() => rect = SceneObject.RectTransform;

    private bool IsVertical => type is Direction.Vertical_TopToBottom or Direction.Vertical_BottomToTop;

    private int FirstIndex => isIgnoreFirst ? 1 : 0;

    private static bool TakesPart(RectTransform child) =>
        child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<CanvasGroup>() is not { Alpha: <= 0f };

    private void Place(RectTransform child)
    {
        var corner = type switch
        {
            Direction.Vertical_BottomToTop => Vector2.Zero,
            Direction.Horizontal_RightToLeft => Vector2.One,
            _ => new Vector2(0, 1),
        };
        child.AnchorMin = child.AnchorMax = child.Pivot = corner;
        child.AnchoredPosition = IsVertical ? child.AnchoredPosition with { Y = curPos } : child.AnchoredPosition with { X = curPos };
        var step = spacing + Extent(child);
        curPos += type is Direction.Vertical_TopToBottom or Direction.Horizontal_RightToLeft ? -step : step;
    }

    // A text takes its text's size; anything else its size plus the spacing, so it is followed by two spacings.
    // The least size replaces a short vertical extent but is added to a short horizontal one.
    private float Extent(RectTransform child)
    {
        var text = child.SceneObject.GetComponent<TextMeshText>();
        if (IsVertical)
        {
            var height = text is not null ? text.PreferredHeight : spacing + child.SizeDelta.Y;
            return MinSize > height && MinSize > 0 ? MinSize : height;
        }
        var width = text is not null ? text.PreferredWidth : spacing + child.SizeDelta.X;
        return MinSize > width && MinSize > 0 ? width + MinSize : width;
    }
}
