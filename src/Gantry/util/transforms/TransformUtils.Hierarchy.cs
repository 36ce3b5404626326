using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Pools;

namespace Gantry.Util.Transforms;

public static partial class TransformUtils
{
    private static readonly char[] _slashs = ['/', '\\'];

    /// <summary>The node at a path whose first name is a root object of the active scene.</summary>
    public static Transform? GetTransformInScene(string? path) =>
        SceneWorld.Current is { } world ? GetTransformInScene(world.ActiveScene, path) : null;

    /// <summary>
    /// The node at a path whose first name (cut at the first slash or backslash) is a root object
    /// of <paramref name="scene"/>; a path of one name is that root object itself.
    /// </summary>
    public static Transform? GetTransformInScene(GameScene? scene, string? path)
    {
        if (string.IsNullOrEmpty(path) || scene is not { IsValid: true }) return null;
        var cut = path.IndexOfAny(_slashs);
        var rootName = cut < 0 ? path : path[..cut];
        var rest = cut < 0 ? "" : path[(cut + 1)..];
        var root = scene.RootObjects.FirstOrDefault(candidate => candidate.Name == rootName);
        return root?.Transform.Find(rest);
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn after <paramref name="b"/>: at the first level where
    /// their root-to-node paths part, <paramref name="a"/>'s branch has the higher sibling index.
    /// A node and its ancestor, or the same node twice, answer false.
    /// </summary>
    public static bool IsHierarchyAbove(Transform a, Transform b)
    {
        using var lendA = ListPool<Transform>.Get(out var chainA);
        using var lendB = ListPool<Transform>.Get(out var chainB);
        GetAllParents(a, chainA, true);
        GetAllParents(b, chainB, true);
        return CompareHierarchyOrder(chainA, chainB) == 1;
    }

    /// <summary>Appends the node (when <paramref name="includeSelf"/>) and its ancestors, then reverses the whole list: root first.</summary>
    [LuaHide]
    public static void GetAllParents(Transform node, List<Transform> parents, bool includeSelf)
    {
        for (var step = includeSelf ? node : node.Parent; step is not null; step = step.Parent) parents.Add(step);
        parents.Reverse();
    }

    /// <summary>The scripts' form: a new table of the node (when <paramref name="includeSelf"/>) and its ancestors, root first.</summary>
    public static List<Transform> GetAllParents(Transform node, bool includeSelf)
    {
        var parents = new List<Transform>();
        GetAllParents(node, parents, includeSelf);
        return parents;
    }

    /// <summary>
    /// Compares the sibling indices of two root-first chains at the level where they part; an
    /// empty chain has no node to compare (an <see cref="ArgumentException"/>).
    /// </summary>
    public static int CompareHierarchyOrder(IReadOnlyList<Transform> a, IReadOnlyList<Transform> b)
    {
        if (a.Count == 0 || b.Count == 0) throw new ArgumentException("a hierarchy chain needs at least one node");
        var level = 0;
        while (level < Math.Min(a.Count, b.Count) - 1 && a[level] == b[level]) level++;
        return a[level].SiblingIndex.CompareTo(b[level].SiblingIndex);
    }
}
