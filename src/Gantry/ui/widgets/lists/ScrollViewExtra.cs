using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Lists;

/// <summary>
/// Beside a scroll rect: whenever the content's size or scale changes it can size the view to its
/// content up to a maximum (<see cref="isAutoSize"/>), switches scrolling off while the content fits
/// that maximum (<see cref="isSmallForbid"/>), and puts the content back at its start on the axes
/// the view scrolled on when it woke. Sizes are size deltas.
/// </summary>
[StoredType("ScrollViewExtra")]
[LuaExport]
public sealed class ScrollViewExtra : Behaviour
{
    private const float epsilon = 0.01f;
    private const int HorizontalBit = 1;
    private const int VerticalBit = 2;

    private ScrollRect? scroll;
    private RectTransform? rect;
    private LayoutElement? layoutElement;
    private int oldDir;
    private Vector2 oldSize;
    private Vector2 oldScaleSize;
    private Vector2 newScaleSize;

    [Stored]
    public bool isSmallForbid { get; set; } = true;

    [Stored]
    public bool isAutoSize { get; set; }

    [Stored]
    public float maxWidth { get; set; } = -1;

    [Stored]
    public float maxHeight { get; set; } = -1;

    /// <summary>Switches auto size and sets the maximum (a size of 0 or less keeps the old one), then refreshes at once.</summary>
    public void SetMaxSize(bool isAutoSize, float width, float height)
    {
        this.isAutoSize = isAutoSize;
        if (width > 0) maxWidth = width;
        if (height > 0) maxHeight = height;
        RefreshContent();
    }

    [LuaHide]
    public void RefreshContent()
    {
        if (scroll?.Content is not { } content || rect is null) return;
        oldScaleSize = newScaleSize;
        var size = rect.SizeDelta;
        var exceeds = false;
        if ((oldDir & HorizontalBit) != 0) size.X = Fit(content.SizeDelta.X, maxWidth, size.X, ref exceeds);
        if ((oldDir & VerticalBit) != 0) size.Y = Fit(content.SizeDelta.Y, maxHeight, size.Y, ref exceeds);
        if (isAutoSize) ApplyViewSize(size);
        var position = content.AnchoredPosition;
        if ((oldDir & HorizontalBit) != 0) position.X = 0;
        if ((oldDir & VerticalBit) != 0) position.Y = 0;
        content.AnchoredPosition = position;
        if (isSmallForbid)
        {
            scroll.Horizontal = exceeds && (oldDir & HorizontalBit) != 0;
            scroll.Vertical = exceeds && (oldDir & VerticalBit) != 0;
        }
        oldSize = content.SizeDelta;
    }

    protected override void Awake()
    {
        scroll = GetComponent<ScrollRect>();
        rect = SceneObject.RectTransform;
        layoutElement = GetComponent<LayoutElement>();
        var content = scroll?.Content;
        oldSize = content?.SizeDelta ?? Vector2.Zero;
        oldScaleSize = newScaleSize = WorldScale(content);
        var own = rect?.SizeDelta ?? Vector2.Zero;
        if (!isAutoSize)
        {
            maxWidth = own.X;
            maxHeight = own.Y;
        }
        else
        {
            if (maxWidth < 0) maxWidth = own.X;
            if (maxHeight < 0) maxHeight = own.Y;
        }
        oldDir = (scroll?.Horizontal == true ? HorizontalBit : 0) | (scroll?.Vertical == true ? VerticalBit : 0);
    }

    protected override void LateUpdate()
    {
        if (scroll?.Content is not { } content) return;
        newScaleSize = WorldScale(content);
        var size = content.SizeDelta;
        if (MathF.Abs(oldSize.X - size.X) > epsilon || MathF.Abs(oldSize.Y - size.Y) > epsilon
            || MathF.Abs(oldScaleSize.X - newScaleSize.X) > MathF.Abs(epsilon * oldScaleSize.X)
            || MathF.Abs(oldScaleSize.Y - newScaleSize.Y) > MathF.Abs(epsilon * oldScaleSize.Y))
        {
            RefreshContent();
        }
    }

    /// <summary>The view's length on one axis: the content's while it fits under the maximum (with auto size), else the maximum; reaching the maximum counts as exceeding.</summary>
    private float Fit(float contentLength, float max, float current, ref bool exceeds)
    {
        if (contentLength < max) return isAutoSize ? contentLength : current;
        exceeds = true;
        return isAutoSize ? max : current;
    }

    private void ApplyViewSize(Vector2 size)
    {
        if (layoutElement is not null)
        {
            layoutElement.PreferredWidth = size.X;
            layoutElement.PreferredHeight = size.Y;
        }
        else
        {
            rect!.SizeDelta = size;
        }
    }

    private static Vector2 WorldScale(Transform? content)
    {
        if (content is null) return Vector2.One;
        var matrix = content.LocalToWorldMatrix;
        return new Vector2(matrix.M11, matrix.M22);
    }
}
