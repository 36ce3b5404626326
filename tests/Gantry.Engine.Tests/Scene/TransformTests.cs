/*
 * Checks the arithmetic and tree rules of Transform: how local values combine with the parents'
 * into world values, what reparenting preserves, how children are ordered and found, and how the
 * turning methods behave. Expected values rest on one convention seen throughout: forward is +Z,
 * right is +X, and a positive 90 degree turn about Y takes +Z to +X. World values are compared
 * through AssertClose, since rotations bring in rounding.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using static Gantry.Engine.Tests.Core.RotationTests;

namespace Gantry.Engine.Tests.Scene;

public class TransformTests
{
    [Fact]
    public void World_values_compose_through_the_parents()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Rotations.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, keepWorldPose: false);
        // Scale applies first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), turns
        // to (2, 0, 0) and moves by 10 to (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(2, 2, 2), child.LossyScale);
        AssertClose(Vector3.UnitX, child.Forward);
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A vector takes scale and rotation but no position, so its length becomes 2. A direction
        // takes rotation alone and keeps length 1.
        AssertClose(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));
        AssertClose(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        AssertClose(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
    }

    /// <summary>
    /// The parent stands at (5, 0, 0). Keeping the local values therefore shifts the child to x = 1
    /// + 5 = 6, and keeping the world pose leaves it at 1.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Reparenting => new()
    {
        { true, new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
        { false, new Vector3(1, 2, 3), new Vector3(6, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Reparenting))]
    public void Reparenting_keeps_the_world_pose_or_the_local_values(bool keepWorldPose, Vector3 startWorld, Vector3 expectedWorld)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("child").Transform;
        child.Position = startWorld;
        child.Rotation = Rotations.Euler(0, 30, 0);
        // The parent stays unturned, so the child's 30 degrees hold in both cases.
        parent.Rotation = Rotations.Euler(0, 0, 0);

        child.SetParent(parent, keepWorldPose);

        AssertClose(expectedWorld, child.Position);
        Assert.Equal(30f, child.EulerAngles.Y, 3);
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.SceneObject, host.World.ActiveScene.RootObjects);
    }

    [Fact]
    public void Children_are_ordered_found_by_path_and_by_name_depth_first()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        Transform Make(string name, Transform parent)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent);
            return t;
        }
        var a = Make("a", root);
        var b = Make("b", root);
        var deep = Make("target", Make("x", a));
        // This one is nearer the root but in the later branch. A breadth-first search would find
        // it first, so it tells the two search orders apart.
        var shallowLater = Make("target", b);
        var hidden = Make("hidden", b);
        hidden.SceneObject.SetActive(false);

        Assert.Equal([a, b], root.Children);
        Assert.Same(b, root.GetChild(1));
        Assert.Same(deep, root.Find("a/x/target"));
        // Finding by path also reaches inactive objects.
        Assert.Same(hidden, root.Find("b/hidden"));
        Assert.Null(root.Find("a/missing"));
        Assert.Same(deep, root.FindDescendant("target"));
        Assert.NotSame(shallowLater, root.FindDescendant("target"));

        b.SiblingIndex = 0;
        Assert.Equal([b, a], root.Children);
        a.SetAsFirstSibling();
        Assert.Equal(0, a.SiblingIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(2));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(root);
        // The call does not throw and leaves both links as they were. Accepting it would close a
        // loop, and a walk up the parents would never end.
        root.SetParent(child);
        Assert.Null(root.Parent);
        Assert.Same(root, child.Parent);
    }

    [Fact]
    public void Rotate_turns_about_its_own_axes_RotateAround_orbits_a_point_and_LookAt_faces_a_target()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject("t").Transform;
        t.Rotate(new Vector3(0, 90, 0));
        AssertClose(Vector3.UnitX, t.Forward);
        // Pitching by a positive angle tips forward down, to -Y.
        t.Rotate(Vector3.UnitX, 90f); // about its own right axis, which now points along -Z
        AssertClose(-Vector3.UnitY, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        // The orbit moves the object from +X to -Z and also turns it by the same angle, so its
        // right axis ends up along -Z.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        AssertClose(new Vector3(0, 0, -1), t.Position);
        AssertClose(-Vector3.UnitZ, t.Right);

        // Seen from (0, 0, -1), the target lies straight along +Z.
        t.LookAt(new Vector3(0, 0, 5));
        AssertClose(Vector3.UnitZ, t.Forward);
    }
}
