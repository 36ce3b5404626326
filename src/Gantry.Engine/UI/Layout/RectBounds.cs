using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI.Layout;

/// <summary>Where UI rects lie relative to another node.</summary>
public static class RectBounds
{
    /// <summary>
    /// The box holding the corners of every active rect at or below <paramref name="subtree"/>
    /// (default: <paramref name="relativeTo"/> itself), in <paramref name="relativeTo"/>'s local
    /// space; a zero box at its origin when there is none.
    /// </summary>
    public static Bounds CalculateRelativeRectBounds(Transform relativeTo, Transform? subtree = null)
    {
        var toLocal = relativeTo.WorldToLocalMatrix;
        var corners = new List<Vector3>();
        Collect(subtree ?? relativeTo, toLocal, corners);
        return Bounds.Enclosing(corners);
    }

    private static void Collect(Transform node, Matrix4x4 toLocal, List<Vector3> corners)
    {
        if (!node.SceneObject.ActiveInHierarchy) return;
        if (node is RectTransform rect)
        {
            foreach (var corner in rect.GetWorldCorners()) corners.Add(Vector3.Transform(corner, toLocal));
        }
        foreach (var child in node.Children) Collect(child, toLocal, corners);
    }
}
