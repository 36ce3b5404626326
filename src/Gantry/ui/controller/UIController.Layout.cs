using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;
using Gantry.UI.Widgets.Layout;

namespace Gantry.UI.Controller;

// The UI's own layout size, anchors and rectangles by preset, rotation and place in the hierarchy.
public sealed partial class UIController
{
    private LayoutElement? layoutEmt;

    /// <summary>The preferred size of the UI's own layout element (added when missing); a negative number leaves that axis alone.</summary>
    [LuaMember]
    public void SetLayoutSize(int width, int height)
    {
        layoutEmt ??= GetComponent<LayoutElement>() ?? SceneObject.AddComponent<LayoutElement>();
        if (width >= 0) layoutEmt.PreferredWidth = width;
        if (height >= 0) layoutEmt.PreferredHeight = height;
    }

    /// <summary>The UI's world rotation from Euler angles in degrees.</summary>
    [LuaMember]
    public void SetRotation(float x, float y, float z) => CachedTransform.Rotation = Rotations.Euler(new Vector3(x, y, z));

    [LuaMember]
    public void SetSiblingIndex(int index) => CachedTransform.SiblingIndex = index;

    /// <summary>Moves the UI under <paramref name="parent"/>, keeping its local values, at the parent's anchor point.</summary>
    [LuaMember]
    public void SetParent(SceneObject? parent)
    {
        if (parent is null) return;
        CachedTransform.SetParent(parent.Transform, keepWorldPose: false);
        if (CachedTransform is RectTransform rect) rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors the object's UI element by preset; nothing for a missing object, a plain object or a number outside 0 to 15.</summary>
    [LuaMember]
    public void SetAnchorPresets(SceneObject? obj, int allign)
    {
        if (obj?.RectTransform is not { } rect || !Enum.IsDefined((AnchorPresets)allign)) return;
        (rect.AnchorMin, rect.AnchorMax) = ((AnchorPresets)allign).Anchors();
    }

    /// <summary>
    /// Anchors by preset, then places and sizes by the preset's group: a vertical stretch takes (x,
    /// width, bottom, top), a horizontal one (y, height, left, right), the full stretch the insets
    /// (left, right, bottom, top), and a point (x, y, width, height).
    /// </summary>
    [LuaMember]
    public void SetRect(SceneObject? obj, int allign, float pos_x, float pos_y, float size_x, float size_y)
    {
        SetAnchorPresets(obj, allign);
        if (obj?.RectTransform is not { } rect) return;
        switch ((AnchorPresets)allign)
        {
            case AnchorPresets.VertStretchLeft or AnchorPresets.VertStretchRight or AnchorPresets.VertStretchCenter:
                PlaceStretched(rect, across: 0, pos_x, pos_y, size_x, size_y);
                break;
            case AnchorPresets.HorStretchTop or AnchorPresets.HorStretchMiddle or AnchorPresets.HorStretchBottom:
                PlaceStretched(rect, across: 1, pos_x, pos_y, size_x, size_y);
                break;
            case AnchorPresets.StretchAll:
                rect.OffsetMin = new Vector2(pos_x, size_x);
                rect.OffsetMax = new Vector2(-pos_y, -size_y);
                break;
            default:
                rect.AnchoredPosition = new Vector2(pos_x, pos_y);
                rect.SizeDelta = new Vector2(size_x, size_y);
                break;
        }
    }

    // Position and size across the stretch; insets at its two ends along it.
    private static void PlaceStretched(RectTransform rect, int across, float position, float size, float lowInset, float highInset)
    {
        var along = 1 - across;
        var anchored = rect.AnchoredPosition;
        anchored[across] = position;
        rect.AnchoredPosition = anchored;
        var delta = rect.SizeDelta;
        delta[across] = size;
        rect.SizeDelta = delta;
        var min = rect.OffsetMin;
        min[along] = lowInset;
        rect.OffsetMin = min;
        var max = rect.OffsetMax;
        max[along] = -highInset;
        rect.OffsetMax = max;
    }

    /// <summary>Cells per line of the UI's fitted grid; 0 without one.</summary>
    [LuaMember]
    public int GetLayoutGroupLineCount() => GetComponent<GridLayoutGroupExtra>()?.lineCount ?? 0;
}
