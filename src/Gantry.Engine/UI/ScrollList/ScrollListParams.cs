using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.UI.ScrollList;

/// <summary>
/// How a list is set up: the viewport it shows through, the content its holders live in, the axis,
/// the sizes and the feel of its motion. Read when the list initialises; a derived type may fill
/// values in <see cref="InitIfNeeded"/>, which can call back into the adapter.
/// </summary>
public class ScrollListParams
{
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public ScrollOrientation Orientation { get; set; }

    public Scrollbar? Scrollbar { get; set; }

    public RectOffset ContentPadding { get; set; }

    public float Spacing { get; set; }

    /// <summary>The size along the scroll axis of an item nobody has sized yet.</summary>
    public float DefaultItemSize { get; set; } = 100;

    /// <summary>Whether the wheel scrolls the list.</summary>
    public bool ScrollEnabled { get; set; } = true;

    /// <summary>Dragging is possible only while no key holds this off.</summary>
    public KeyedSwitch DragEnabled { get; } = new();

    public ScrollSnapper? Snapper { get; set; }

    public ContentGravity Gravity { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The share of its speed a flung list keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Seconds, roughly, a list pulled past an end takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public bool IsHorizontal => Orientation == ScrollOrientation.Horizontal;

    /// <summary>Checks the setup and stretches the content over the viewport; false (with an error line) when the list cannot run.</summary>
    public virtual bool InitIfNeeded(IScrollListAdapter adapter)
    {
        if (Viewport is null || Content is null)
        {
            EngineLog.Error($"Scroll list '{adapter.Name}' needs a viewport and a content.");
            return false;
        }
        if (!(DefaultItemSize > 0) || Spacing < 0)
        {
            EngineLog.Error($"Scroll list '{adapter.Name}' needs a positive default item size and a spacing of at least 0 (got {DefaultItemSize}, {Spacing}).");
            return false;
        }
        if (Content.Parent != Viewport) Content.SetParent(Viewport, keepWorldPose: false);
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = Vector2.One;
        Content.Pivot = new Vector2(0.5f, 0.5f);
        Content.OffsetMin = Vector2.Zero;
        Content.OffsetMax = Vector2.Zero;
        return true;
    }

    internal (double Start, double End) PaddingAlongAxis =>
        IsHorizontal ? (ContentPadding.Left, ContentPadding.Right) : (ContentPadding.Top, ContentPadding.Bottom);

    /// <summary>Which share of the spare room content shorter than the viewport leaves before itself.</summary>
    internal double GravityShare => Gravity switch
    {
        ContentGravity.Center => 0.5,
        ContentGravity.End => 1,
        _ => 0,
    };
}
