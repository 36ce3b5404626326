using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.UI.Masks;

/// <summary>How deep an object sits in stencil masks, and where the counting stops.</summary>
public static class MaskUtilities
{
    /// <summary>
    /// The enabled masks above <paramref name="transform"/> (its own is not counted), up to and
    /// including <paramref name="stopAfter"/>.
    /// </summary>
    public static int GetStencilDepth(Transform transform, Transform? stopAfter)
    {
        var depth = 0;
        if (transform == stopAfter) return depth;
        for (var node = transform.Parent; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Mask>() is { } mask && mask.MaskEnabled()) depth++;
            if (node == stopAfter) break;
        }
        return depth;
    }

    /// <summary>The nearest enabled canvas at or above that sorts on its own, else the outermost canvas (null without one).</summary>
    public static Transform? FindRootSortOverrideCanvas(Transform transform)
    {
        Canvas? outermost = null;
        for (var node = transform; node is not null; node = node.Parent)
        {
            if (node.SceneObject.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            if (canvas.OverrideSorting) return node;
            outermost = canvas;
        }
        return outermost?.Transform;
    }

    /// <summary>Asks every graphic at or below <paramref name="root"/> to rebuild its material, as masks above it changed.</summary>
    public static void NotifyMaterialChanged(Transform root)
    {
        foreach (var graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.SetMaterialDirty();
    }
}
