using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Masks;

namespace Gantry.UI.Widgets.Graphics;

public static class SortedMaskUtils
{
    /// <summary>
    /// Where counting masks stops for a sorted maskable graphic: the nearest enabled canvas at or
    /// above <paramref name="start"/> that sorts on its own without a <see cref="UIComponentOrder"/>
    /// (a component order only lifts a part of the same window), else the outermost canvas; null without one.
    /// </summary>
    public static Transform? FindRootSortOverrideCanvas(Transform start)
    {
        Canvas? outermost = null;
        for (var node = start; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            if (canvas.OverrideSorting && canvas.GetComponent<UIComponentOrder>() is null) return node;
            outermost = canvas;
        }
        return outermost?.Transform;
    }
}
