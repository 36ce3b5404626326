/*
 * Checks the Transform extension methods for paths, recursive search, world scale, single-axis
 * rotation and local reset. The path and search tests share the tree from BuildTree, whose two
 * nodes named C and separate root Other provide the ambiguous and unrelated cases. The other tests
 * make their own nodes inside a HeadlessHost and compare the resulting local or world values.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class TransformExtensionTests
{
    /// <summary>Root with A/B/C below it and C/D beside A; nodes by name.</summary>
    private static Dictionary<string, Transform> BuildTree()
    {
        var nodes = new Dictionary<string, Transform>();
        Transform Add(string name, string? parent)
        {
            var node = new SceneObject(name).Transform;
            if (parent is not null) node.SetParent(nodes[parent]);
            return nodes[name] = node;
        }
        Add("Root", null);
        Add("A", "Root");
        Add("B", "A");
        // Built by hand because Add uses the object's name as the key. This node must be named C,
        // like the one below Root, so it is stored under B/C and leaves the key C free.
        nodes["B/C"] = new SceneObject("C").Transform;
        nodes["B/C"].SetParent(nodes["B"]);
        Add("C", "Root");
        Add("D", "C");
        Add("Other", null);
        Add("X", "Other");
        return nodes;
    }

    /// <summary>
    /// The path climbs one ../ per level to the nearest common ancestor, then goes down by name.
    /// From D to B that is up to C, up to Root, then A/B. X shares no ancestor with B, so the path
    /// climbs past Other and names Root. Without a source it starts with a slash.
    /// </summary>
    [Theory]
    [InlineData("B", null, "/Root/A/B")]
    [InlineData("B", "Root", "A/B")]
    [InlineData("B", "B", "")]
    [InlineData("B", "D", "../../A/B")]
    [InlineData("B", "B/C", "../")]
    [InlineData("B", "X", "../../Root/A/B")]
    [InlineData("Root", "D", "../../")]
    public void GetPathFrom_leads_from_the_source_to_the_node(string node, string? source, string expected)
    {
        using var host = new HeadlessHost();
        var nodes = BuildTree();
        Assert.Equal(expected, nodes[node].GetPathFrom(source is null ? null : nodes[source]));
    }

    /// <summary>
    /// Unlike GetPathFrom, a null parent gives the full path without a leading slash, and a node
    /// that is not below the parent gives null instead of a climbing path.
    /// </summary>
    [Theory]
    [InlineData("B", "Root", "A/B")]
    [InlineData("B", "B", "")]
    [InlineData("B", null, "Root/A/B")]
    [InlineData("B", "C", null)]
    [InlineData("Root", "A", null)]
    public void GetPathFromParent_is_empty_for_the_node_itself_and_null_outside_the_parent(string node, string? parent, string? expected)
    {
        using var host = new HeadlessHost();
        var nodes = BuildTree();
        Assert.Equal(expected, nodes[node].GetPathFromParent(parent is null ? null : nodes[parent]));
    }

    /// <summary>
    /// C must find Root's direct child, although a plain depth-first walk would meet A/B/C first. D
    /// is no direct child, so the search goes through A's branch without success and then finds it
    /// below C.
    /// </summary>
    [Theory]
    [InlineData("D", "C/D")]
    [InlineData("C", "C")]
    [InlineData("A/B", "A/B")]
    [InlineData("", null)]
    [InlineData("missing", null)]
    public void FindRecursively_prefers_a_direct_path_then_searches_each_child_in_order(string name, string? expectedPath)
    {
        using var host = new HeadlessHost();
        var nodes = BuildTree();
        Assert.Equal(expectedPath, nodes["Root"].FindRecursively(name)?.GetPathFromParent(nodes["Root"]));
        Assert.Null(((Transform?)null).FindRecursively("A"));
    }

    [Fact]
    public void SetWorldScale_divides_by_the_parent_world_scale()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalScale = new Vector3(4, 1, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        var root = new SceneObject("root").Transform;

        child.SetWorldScale(new Vector3(2, 2, 2));
        root.SetWorldScale(new Vector3(3, 4, 5));

        // Component by component: 2 / 4, 2 / 1 and 2 / 2. The root has no parent, so its local
        // scale is the requested one.
        Assert.Equal(new Vector3(0.5f, 2, 1), child.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Equal(new Vector3(3, 4, 5), root.LocalScale);
    }

    /// <summary>
    /// The values are not combined as flags: 3 turns nothing, rather than both x and y.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 0, 0)]
    [InlineData(2, 0, 30, 0)]
    [InlineData(4, 0, 0, 30)]
    [InlineData(3, 0, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void Axis_operations_pick_x_y_or_z_by_1_2_4_and_ignore_other_values(int axis, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var rotated = new SceneObject("rotated").Transform;
        var set = new SceneObject("set").Transform;

        rotated.RotateAroundAxis(30, axis);
        set.SetLocalEulerAngleByAxis(30, axis);

        AssertNear(new Vector3(x, y, z), rotated.LocalEulerAngles);
        AssertNear(new Vector3(x, y, z), set.LocalEulerAngles);
    }

    [Fact]
    public void ResetLocal_keeps_the_scale_unless_asked()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("node").Transform;
        void Pose()
        {
            node.LocalPosition = new Vector3(1, 2, 3);
            node.LocalEulerAngles = new Vector3(10, 20, 30);
            node.LocalScale = new Vector3(2, 2, 2);
        }

        Pose();
        node.ResetLocal(includeScale: false);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, new Vector3(2, 2, 2)), (node.LocalPosition, node.LocalRotation, node.LocalScale));

        // Posed again because the first reset already cleared position and rotation.
        Pose();
        node.ResetLocal(includeScale: true);
        Assert.Equal(Vector3.One, node.LocalScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
