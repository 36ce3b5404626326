/*
 * Sorts transforms by comparing paths, each the scene's index followed by the sibling indices from
 * root to node, rebuilt for each comparison of two different transforms.
 */
using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>Orders transforms as a depth-first walk of the loaded scenes meets them.</summary>
internal sealed class HierarchyOrder : IComparer<Transform>
{
    public static readonly HierarchyOrder Instance = new();

    public int Compare(Transform? left, Transform? right)
    {
        if (ReferenceEquals(left, right)) return 0;
        if (left is null) return -1;
        if (right is null) return 1;
        var leftPath = PathOf(left);
        var rightPath = PathOf(right);
        for (var i = 0; i < Math.Min(leftPath.Count, rightPath.Count); i++)
        {
            var order = leftPath[i].CompareTo(rightPath[i]);
            if (order != 0) return order;
        }
        // Equal so far means one path begins the other, so the ancestor comes first: [0, 2] sorts
        // before [0, 2, 1].
        return leftPath.Count.CompareTo(rightPath.Count);
    }

    private static List<int> PathOf(Transform transform)
    {
        var path = new List<int>();
        for (var node = transform; node is not null; node = node.Parent) path.Add(node.SiblingIndex);
        var root = transform.Root.SceneObject;
        // Added last because the list runs from node to root; reversing puts the scene first.
        path.Add(root.World.Scenes.ToList().IndexOf(root.Scene));
        path.Reverse();
        return path;
    }
}
