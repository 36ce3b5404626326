/*
 * Checks that AimIK turns a chain of bones until an aimed transform points at a target. The
 * constructor builds a straight arm and gives the solver its bones, weights and muzzle; a test
 * then sets a target and either calls SolveNow or steps the host, which solves as part of the
 * frame. Results are read back as angles, from the aim direction or from the bones' local
 * rotations.
 */
using System.Numerics;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Animation.IK;

/// <summary>The aim solver on a three-bone arm along +Z: shoulder at the origin, elbow and hand a metre apart, a muzzle half a metre past the hand.</summary>
public sealed class AimSolverTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly AimIK ik;
    private readonly Transform shoulder;
    private readonly Transform elbow;
    private readonly Transform hand;
    private readonly Transform muzzle;

    public AimSolverTests()
    {
        var root = new SceneObject("Arm");
        shoulder = Child(root.Transform, "Shoulder", Vector3.Zero);
        elbow = Child(shoulder, "Elbow", new Vector3(0, 0, 1));
        hand = Child(elbow, "Hand", new Vector3(0, 0, 1));
        muzzle = Child(hand, "Muzzle", new Vector3(0, 0, 0.5f));
        ik = root.AddComponent<AimIK>();
        // A weight is the share of the remaining turn, not of the whole. The last bone has 1 so
        // that nothing is left over.
        ik.Solver.SetChain([shoulder, elbow, hand], [0.25f, 0.5f, 1f]);
        ik.Solver.AimTransform = muzzle;
        ik.Solver.IKPositionWeight = 1f;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Measured from the muzzle's current position, which moves as the bones turn, so call it after
    /// solving.
    /// </summary>
    private float AngleLeft(Vector3 target) => Degrees(ik.Solver.AimDirection, target - muzzle.Position);

    /// <summary>
    /// The unsolved muzzle sits at z = 2.5, which is why a target at that depth is exactly 90
    /// degrees aside.
    /// </summary>
    public static TheoryData<string, Vector3> Targets => new()
    {
        { "ahead", new Vector3(0.5f, 0.3f, 20) },
        { "90 degrees aside", new Vector3(10, 0, 2.5f) },
        { "above and aside", new Vector3(3, 4, 1) },
        { "behind", new Vector3(0.2f, 0, -10) },
        { "close, beside the elbow", new Vector3(1.5f, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_aim_axis_ends_on_the_target(string where, Vector3 target)
    {
        ik.Solver.IKPosition = target;

        ik.SolveNow();

        Assert.True(AngleLeft(target) < 1f, $"{where}: {AngleLeft(target)} degrees left");
    }

    [Fact]
    public void Each_bone_takes_its_weights_share_of_the_turn_left_root_first()
    {
        // So far away that the muzzle's own movement hardly changes the direction, which keeps the
        // turn at 90 degrees and the shares predictable.
        ik.Solver.IKPosition = new Vector3(2000, 0, 2.5f);

        ik.SolveNow();

        // 90 degrees: the shoulder takes a quarter, the elbow half of the 67.5 left, the hand the rest.
        Assert.Equal(22.5f, Rotations.Angle(Quaternion.Identity, shoulder.LocalRotation), 0.5f);
        Assert.Equal(33.75f, Rotations.Angle(Quaternion.Identity, elbow.LocalRotation), 0.5f);
        Assert.Equal(33.75f, Rotations.Angle(Quaternion.Identity, hand.LocalRotation), 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)] // clamped to 1
    [InlineData(-1f, 0f)] // clamped to 0
    public void The_solver_weight_blends_from_the_animated_pose_and_is_clamped(float weight, float aimedDegrees)
    {
        ik.Solver.IKPositionWeight = weight;
        ik.Solver.IKPosition = new Vector3(2000, 0, 2.5f);

        ik.SolveNow();

        // Half weight gives half of the 90 degree turn.
        Assert.Equal(aimedDegrees, Degrees(Vector3.UnitZ, ik.Solver.AimDirection), 0.5f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_point_that_is_not_finite_or_at_the_aimed_transform_leaves_the_pose(float bad)
    {
        ik.Solver.IKPosition = new Vector3(bad, 0, 0);
        ik.SolveNow();
        // A target at the muzzle itself gives a zero-length direction, so there is nothing to aim
        // along.
        ik.Solver.IKPosition = muzzle.Position;
        ik.SolveNow();

        Assert.All([shoulder, elbow, hand], bone => Assert.Equal(Quaternion.Identity, bone.LocalRotation));
    }

    [Fact]
    public void A_target_transform_is_followed_and_a_missing_bone_is_skipped()
    {
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(-10, 0, 2.5f);
        ik.Solver.Target = target;
        EngineObject.DestroyNow(hand.SceneObject);
        // The muzzle was a child of the destroyed hand, so the elbow is aimed instead.
        ik.Solver.AimTransform = elbow;
        // The elbow is now the last bone. With its weight of 0.5, 0.75 * 0.5 = 0.375 of the turn
        // would remain, far over the one degree allowed.
        ik.Solver.Bones[1].Weight = 1f;

        host.Step();

        Assert.Equal(target.Position, ik.Solver.IKPosition);
        Assert.True(AngleLeftFrom(elbow, target.Position) < 1f);
    }

    [Fact]
    public void Bones_no_clip_drives_are_solved_from_their_rest_each_frame()
    {
        ik.Solver.IKPositionWeight = 0.5f;
        ik.Solver.IKPosition = new Vector3(2000, 0, 2.5f);

        // If a solve started from the previous result, ten frames at half weight would creep
        // towards 90 degrees (45, 67.5, ...) instead of staying at 45.
        host.Step(10);
        var halfWay = Degrees(Vector3.UnitZ, ik.Solver.AimDirection);
        // At zero weight the bones must return to rest, not keep the last solved pose.
        ik.Solver.IKPositionWeight = 0f;
        host.Step();

        Assert.Equal(45f, halfWay, 0.5f);
        Assert.All([shoulder, elbow, hand], bone => Assert.Equal(Quaternion.Identity, bone.LocalRotation));
    }

    [Fact]
    public void A_disabled_component_does_not_solve()
    {
        // This target would need a 90 degree turn, so an unchanged aim shows that the frame did
        // not solve.
        ik.Solver.IKPosition = new Vector3(10, 0, 2.5f);
        ik.Enabled = false;

        host.Step();

        Assert.Equal(0f, Degrees(Vector3.UnitZ, ik.Solver.AimDirection), 3);
    }

    /// <summary>
    /// Uses the transform's own forward axis, so it checks the result without relying on the
    /// solver's AimDirection.
    /// </summary>
    private static float AngleLeftFrom(Transform aimed, Vector3 target) => Degrees(aimed.Forward, target - aimed.Position);

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name).Transform;
        // The child does not keep its world pose, and the position set next is an offset from the
        // parent.
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Rounding can push the dot product of unit vectors slightly beyond 1, where Acos gives NaN,
    /// hence the clamp. Neither vector may be zero, as it cannot be normalised.
    /// </summary>
    internal static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * EngineMath.Rad2Deg;
}
