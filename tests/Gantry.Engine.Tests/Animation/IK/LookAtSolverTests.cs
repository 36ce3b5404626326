/*
 * Checks how far a look-at solver turns a chest, a head and an eye towards a point, measured as
 * the angle between world +Z and a bone's forward direction. The constructor builds a new
 * hierarchy for each case, because xUnit makes one instance of the class per case. A test then
 * sets weights and a target and either calls SolveNow directly or steps the host so that the
 * component runs as part of a frame. Dispose shuts the host down after the case.
 */
using System.Numerics;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Animation.IK;

/// <summary>The look-at solver on a figure facing +Z: a chest, a head on it, an eye in the head.</summary>
public sealed class LookAtSolverTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host is up before the first
    /// SceneObject is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LookAtIK ik;
    private readonly Transform chest;
    private readonly Transform head;
    private readonly Transform eye;

    public LookAtSolverTests()
    {
        var root = new SceneObject("Figure");
        chest = Child(root.Transform, "Chest", new Vector3(0, 1.2f, 0));
        head = Child(chest, "Head", new Vector3(0, 0.5f, 0));
        eye = Child(head, "Eye", new Vector3(0.05f, 0.05f, 0.1f));
        ik = root.AddComponent<LookAtIK>();
        ik.Solver.Head = head;
        ik.Solver.IKPositionWeight = 1f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected limit is 180 * (1 - clamp) degrees: 0.75 leaves 45, and 1 holds the head
    /// straight ahead.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.75f, 45f)]
    [InlineData(1f, 0f)]
    public void A_point_behind_turns_the_head_no_further_than_its_clamp(float clamp, float degrees)
    {
        ik.Solver.ClampWeightHead = clamp;
        // The small sideways offset gives the turn a definite side, since a point exactly behind
        // has no unique turning axis. It costs about 0.01 degrees, well within the tolerance of 1.
        ik.Solver.IKPosition = head.Position + new Vector3(0.001f, 0, -5);

        ik.SolveNow();

        Assert.Equal(degrees, AimSolverTests.Degrees(Vector3.UnitZ, head.Forward), 1f);
    }

    [Fact]
    public void A_point_within_the_clamp_is_looked_at_by_the_head_weight()
    {
        ik.Solver.HeadWeight = 0.5f;
        // Equal x and z offsets put the point 45 degrees aside, so half the head weight should
        // give 22.5.
        ik.Solver.IKPosition = head.Position + new Vector3(5, 0, 5);

        ik.SolveNow();

        Assert.Equal(22.5f, AimSolverTests.Degrees(Vector3.UnitZ, head.Forward), 0.5f);
    }

    [Fact]
    public void The_body_shares_its_weight_then_the_head_and_eyes_turn_the_rest()
    {
        ik.Solver.Spine = [new IKBone(chest)];
        ik.Solver.Eyes = [eye];
        ik.Solver.BodyWeight = 0.5f;
        // The height 1.7 is the chest's 1.2 plus the head's 0.5, so the point is level with the
        // head. At a distance of 1000 the eye's small offset hardly changes the direction.
        ik.Solver.IKPosition = new Vector3(1000, 1.7f, 0);

        ik.SolveNow();

        // 90 degrees aside, the head's and eyes' clamp 0.5 allowing a right angle each.
        Assert.Equal(45f, AimSolverTests.Degrees(Vector3.UnitZ, chest.Forward), 0.5f);
        // This is a world angle: 45 degrees come from the chest and the head adds the other 45.
        Assert.Equal(90f, AimSolverTests.Degrees(Vector3.UnitZ, head.Forward), 0.5f);
        Assert.True(AimSolverTests.Degrees(eye.Forward, ik.Solver.IKPosition - eye.Position) < 0.5f);
    }

    [Fact]
    public void Weight_0_or_a_disabled_component_leaves_the_head_and_a_weight_gone_puts_it_back()
    {
        ik.Solver.IKPosition = head.Position + new Vector3(5, 0, 5);
        ik.Enabled = false;
        host.Step();
        var whileDisabled = head.LocalRotation;
        ik.Enabled = true;
        host.Step();
        // Read before the weight drops, because the next step resets the head.
        var looking = head.Forward;
        ik.Solver.IKPositionWeight = 0f;
        host.Step();

        Assert.Equal(Quaternion.Identity, whileDisabled);
        Assert.Equal(45f, AimSolverTests.Degrees(Vector3.UnitZ, looking), 0.5f);
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        // Set after parenting, so the position is measured in the parent's space.
        child.LocalPosition = localPosition;
        return child;
    }
}
