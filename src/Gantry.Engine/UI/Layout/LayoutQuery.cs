/*
 * Answers size questions by scanning an object's components on each call, with nothing cached. The
 * axis methods pick a width or height method, and these share Property, which chooses the winning
 * value. Group sizes are right only once the input pass has run for that axis.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>
/// The layout sizes of any rect, from the enabled <see cref="ILayoutElement"/> components of its
/// object: minimum (0 when none answers), preferred (at least the minimum) and flexible (0 when
/// none answers). A NaN from a component reads as 0, with an error naming the object's path.
/// </summary>
public static class LayoutQuery
{
    public static float GetMinSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, RectAxis axis) =>
        axis == RectAxis.Horizontal ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, static e => e.MinWidth, 0);

    public static float GetMinHeight(RectTransform rect) => Property(rect, static e => e.MinHeight, 0);

    /// <summary>
    /// The two reads may be won by different components: a minimum of 50 and a preferred size of 30
    /// give 50, and with no preferred size the minimum is returned.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Property(rect, static e => e.PreferredWidth, 0));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Property(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, static e => e.FlexibleWidth, 0);

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, static e => e.FlexibleHeight, 0);

    /// <summary>The slash path of a node from its root, for messages.</summary>
    public static string PathOf(Transform node)
    {
        var names = new List<string>();
        // Walks from the node up to the root, so the names come out leaf first and are reversed
        // before joining.
        for (var t = node; t is not null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private static float Property(RectTransform? rect, Func<ILayoutElement, float> read, float fallback)
    {
        if (rect is null || rect.IsDestroyed) return fallback;
        var value = fallback;
        // Starts at the lowest int so that the first opinion of any higher priority replaces the
        // fallback.
        var priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is not ILayoutElement element || component is Behaviour { IsActiveAndEnabled: false }) continue;
            var candidate = read(element);
            // Must come before the negative test, since NaN < 0 is false. The 0 put in its place
            // counts as an opinion and can beat lower priorities.
            if (float.IsNaN(candidate))
            {
                EngineLog.Error($"Layout size of '{PathOf(rect)}' ({component.GetType().Name}) is NaN; it counts as 0.", component);
                candidate = 0;
            }
            // Skipping leaves the priority untouched: -1 at priority 1 and 40 at priority 0 give
            // 40.
            if (candidate < 0) continue;
            // A higher priority replaces even a larger value: 80 at priority 0, then 20 and 35 at
            // priority 1, goes 80, 20, 35.
            if (element.LayoutPriority > priority)
            {
                value = candidate;
                priority = element.LayoutPriority;
            }
            else if (element.LayoutPriority == priority && candidate > value)
            {
                value = candidate;
            }
        }
        return value;
    }
}
