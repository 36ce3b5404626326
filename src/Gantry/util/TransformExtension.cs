using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Pools;

namespace Gantry.Util;

/// <summary>Transform helpers: paths between nodes, lookups, and resets of the local pose.</summary>
[LuaExport]
public static class TransformExtension
{
    private const int AxisX = 1;
    private const int AxisY = 2;
    private const int AxisZ = 4;

    /// <summary>"/" before each name from the root down to this node: "/Root/A/B".</summary>
    public static string GetPath(this Transform transform) => "/" + transform.GetPathFromParent(null);

    /// <summary>
    /// The names from just below <paramref name="parent"/> down to this node, joined by "/"; empty
    /// for the parent itself; from the root when <paramref name="parent"/> is null; null when the
    /// node is not below <paramref name="parent"/>.
    /// </summary>
    public static string? GetPathFromParent(this Transform transform, Transform? parent)
    {
        if (parent is not null && !transform.IsChildOf(parent)) return null;
        using (ListPool<string>.Get(out var names))
        {
            for (var node = transform; node is not null && node != parent; node = node.Parent) names.Add(node.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    /// <summary>
    /// The relative path that leads from <paramref name="source"/> to this node: ".." for each step up
    /// to the nearest ancestor of <paramref name="source"/> that holds this node (past the root when
    /// none does), then the path down from there. Ends with "/" when this node is an ancestor of
    /// <paramref name="source"/>. A null source gives <see cref="GetPath"/>.
    /// </summary>
    public static string? GetPathFrom(this Transform transform, Transform? source)
    {
        if (source is null) return transform.GetPath();
        if (transform.IsChildOf(source)) return transform.GetPathFromParent(source);
        using (ListPool<string>.Get(out var parts))
        {
            var ancestor = source;
            do
            {
                ancestor = ancestor.Parent;
                parts.Add("..");
            }
            while (ancestor is not null && !transform.IsChildOf(ancestor));
            parts.Add(transform.GetPathFromParent(ancestor)!);
            return string.Join('/', parts);
        }
    }

    /// <summary>The node at <paramref name="name"/> (a name or path) below this one, else the first match below each child in turn.</summary>
    public static Transform? FindRecursively(this Transform? transform, string? name)
    {
        if (transform is null || string.IsNullOrEmpty(name)) return null;
        var direct = transform.Find(name);
        if (direct is not null) return direct;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).FindRecursively(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Rotates about the node's own x (1), y (2) or z (4) axis; any other value leaves it as it is.</summary>
    public static void RotateAroundAxis(this Transform transform, float angle, int axis) =>
        transform.Rotate(AxisVector(axis), angle, Space.Self);

    /// <summary>Replaces the x (1), y (2) or z (4) local Euler angle; any other value leaves them as they are.</summary>
    public static void SetLocalEulerAngleByAxis(this Transform transform, float angle, int axis)
    {
        var euler = transform.LocalEulerAngles;
        switch (axis)
        {
            case AxisX: euler.X = angle; break;
            case AxisY: euler.Y = angle; break;
            case AxisZ: euler.Z = angle; break;
            default: return;
        }
        transform.LocalEulerAngles = euler;
    }

    /// <summary>Gives the node this world scale by dividing by the parent's world scale; a zero parent axis gives 0 there.</summary>
    public static void SetWorldScale(this Transform transform, Vector3 scale)
    {
        var parent = transform.Parent;
        if (parent is null)
        {
            transform.LocalScale = scale;
            return;
        }
        var parentScale = parent.LossyScale;
        transform.LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
    }

    public static void ResetLocal(this Transform transform, bool includeScale)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        if (includeScale) transform.LocalScale = Vector3.One;
    }

    private static Vector3 AxisVector(int axis) => axis switch
    {
        AxisX => Vector3.UnitX,
        AxisY => Vector3.UnitY,
        AxisZ => Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
