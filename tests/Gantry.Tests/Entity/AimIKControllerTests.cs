/*
 * Drives AimIKController frame by frame on a small arm and checks where the AimIK solver ends up
 * pointing: the rise and fall of the weight, the pose kept in hold mode, the turn limit in
 * continuous mode, and missing bones or solvers. The constructor builds the arm and its solver but
 * no controller. Each test adds one through Controller, which also runs a frame, so an animator or
 * a broken chain has to be in place before that call. Most checks then measure the angle between
 * the solver's aim and the line to the target.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Entity;

namespace Gantry.Tests.Entity;

/// <summary>
/// The aim controller on a model root "Hero" with a three-bone arm along +Z (shoulder at the
/// origin, elbow and hand a metre apart, a muzzle half a metre past the hand), frames of a sixtieth
/// of a second. The animator, when there is one, swings the shoulder about x over a second.
/// </summary>
public sealed class AimIKControllerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Capturing begins with the fixture, so errors logged while a controller starts up are seen as
    /// well.
    /// </summary>
    private readonly LogCapture log = EngineLog.Capture();
    private readonly SceneObject hero = new("Hero");
    private readonly Transform shoulder;
    private readonly Transform elbow;
    private readonly Transform hand;
    private readonly Transform muzzle;
    private readonly AimIK ik;

    public AimIKControllerTests()
    {
        shoulder = Child(hero.Transform, "Shoulder", Vector3.Zero);
        elbow = Child(shoulder, "Elbow", new Vector3(0, 0, 1));
        hand = Child(elbow, "Hand", new Vector3(0, 0, 1));
        // The muzzle hangs from the hand but is no link of the solver's chain, so it turns only as
        // the three bones turn it.
        muzzle = Child(hand, "Muzzle", new Vector3(0, 0, 0.5f));
        ik = hero.AddComponent<AimIK>();
        ik.Solver.SetChain([shoulder, elbow, hand], [0.25f, 0.5f, 1f]);
        ik.Solver.AimTransform = muzzle;
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private AimIKController Controller()
    {
        var controller = hero.AddComponent<AimIKController>();
        host.Step();
        return controller;
    }

    /// <summary>
    /// Degrees between the solver's aim and the line from the muzzle to the target. The line starts
    /// at the muzzle's present position, which moves as the arm turns, so the angle has to be read
    /// anew after each step.
    /// </summary>
    private float AngleLeft(Vector3 target) => Degrees(ik.Solver.AimDirection, target - muzzle.Position);

    [Fact]
    public void The_weight_rises_by_damped_smoothing_snaps_to_1_and_falls_to_0_when_the_target_goes()
    {
        var controller = Controller();
        controller.SetIKActive(true);
        controller.SetIKPosition(new Vector3(10, 0, 2.5f));

        var velocity = 0f;
        // One frame of damping from 0 towards 1, with a smooth time of 0.1, gives the weight that
        // the controller's default settings must show after its first active frame.
        var expected = EngineMath.SmoothDamp(0f, 1f, ref velocity, 0.1f, 1f / 60f);
        host.Step();
        var first = controller.CurrentWeight;
        host.Step(29);
        var risen = controller.CurrentWeight;
        // Null ends the aim even though the target was given as a position.
        controller.SetIKTarget(null);
        host.Step(30);

        Assert.Equal(expected, first, 1e-5f);
        Assert.Equal(1f, risen);
        Assert.Equal(0f, controller.CurrentWeight);
        // No animator rewrites these bones, so identity here means that the aim itself leaves no
        // turn behind at weight 0.
        Assert.All([shoulder, elbow, hand], bone => Assert.Equal(Quaternion.Identity, bone.LocalRotation));
    }

    [Fact]
    public void Hold_mode_keeps_the_solved_pose_while_the_animator_moves_and_blends_out_over_its_time()
    {
        var animator = SwingingShoulder();
        var controller = Controller();
        var target = new Vector3(8, 2, 2.5f);
        controller.SetIKActive(true);
        controller.SetIKPosition(target);

        host.Step(30);
        var held = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            held.Add(AngleLeft(target));
        }
        controller.SetIKTarget(null);
        // Three frames are a twentieth of a second; a weight still between 0 and 1 rules out an
        // instant drop.
        host.Step(3);
        var fading = controller.CurrentWeight;
        host.Step(30);
        var afterFrame = shoulder.LocalRotation;
        // An update of zero length writes the clip's pose again without moving time on. If the
        // shoulder was already there after the last frame, nothing of the aim remained in it.
        animator.Update(0f);

        // The pose was solved once, for the swing as it was then, so it sits on the target whatever the swing does since.
        Assert.All(held, angle => Assert.True(angle < 1f, $"{angle} degrees off the target"));
        Assert.InRange(fading, 0.01f, 0.99f);
        Assert.Equal(0f, controller.CurrentWeight);
        Assert.True(Rotations.Angle(afterFrame, shoulder.LocalRotation) < 0.01f, "the frame left the shoulder as the animation put it");
    }

    [Fact]
    public void A_new_target_in_hold_mode_is_solved_afresh_and_the_bones_blend_towards_it_by_the_weight()
    {
        var controller = Controller();
        controller.SetIKActive(true);
        var first = new Vector3(-10, 0, 2.5f);
        controller.SetIKPosition(first);
        host.Step(2);
        var second = new Vector3(10, 0, 2.5f);

        // Only two frames have passed, so the target changes while the weight is still rising.
        controller.SetIKPosition(second);
        var angles = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            angles.Add(AngleLeft(second));
        }
        controller.SetIKPosition(first);
        host.Step();

        Assert.True(angles[0] > 20f, $"the weight is still rising: {angles[0]} degrees left");
        // No frame may end more than 0.01 degrees further off than the one before, so the blend
        // has to close in without swinging back.
        Assert.True(angles.Zip(angles.Skip(1)).All(pair => pair.Second <= pair.First + 0.01f), string.Join(", ", angles));
        Assert.True(angles[^1] < 1f);
        Assert.True(AngleLeft(first) < 1f, "at full weight a new target is held at once");
    }

    [Fact]
    public void A_target_switch_in_continuous_mode_turns_the_aim_by_at_most_its_step_per_frame()
    {
        var controller = Controller();
        controller.holdMode = false;
        controller.SlerpSpeed = 0f;
        // Next to no switch smoothing and a magnitude limit of 1000 leave the turn rate as the
        // bound on each step; that rate stays at the controller's default.
        controller.TargetSwitchSmoothTime = 0.0001f;
        controller.MaxMagnitudeDelta = 1000f;
        controller.SetIKActive(true);
        controller.SetIKPosition(new Vector3(-100, 0, 1));
        host.Step(120);
        // Seen from the pivot (0, 0, 1), the old target lies 100 along -x and this one 100 along
        // +z, a quarter turn apart. At 2.86 degrees a frame that takes about 32 frames, so the
        // first 25 steps run at full rate and 60 frames are enough to arrive.
        var target = new Vector3(0, 0, 101);

        controller.SetIKPosition(target);
        var directions = new List<Vector3> { ik.Solver.AimDirection };
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            directions.Add(ik.Solver.AimDirection);
        }

        // 3 radians a second are 2.86 degrees a frame; the aim follows the aim point from a little further out.
        var steps = directions.Zip(directions.Skip(1), Degrees).ToList();
        Assert.All(steps, step => Assert.True(step < 2.9f, $"a step of {step} degrees"));
        Assert.True(steps.Take(25).All(step => step > 2.5f), "it turns at its full rate until it gets there");
        Assert.True(AngleLeft(target) < 1f, $"{AngleLeft(target)} degrees left");
    }

    [Fact]
    public void An_aim_point_inside_the_minimum_distance_is_pushed_out_along_its_direction()
    {
        var controller = Controller();
        controller.holdMode = false;
        controller.SmoothTurnTowardsTarget = false;
        controller.MinDistance = 1.5f;
        controller.SetIKActive(true);

        // The pivot is the root plus its rotation applied to the aim axis: (0, 0, 1).
        controller.SetIKPosition(new Vector3(0.3f, 0, 1));
        host.Step(30);

        // The point lies 0.3 from the pivot along +x, inside the minimum of 1.5, so it moves out
        // along +x to (1.5, 0, 1).
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0, 1), ik.Solver.IKPosition) < 1e-3f, ik.Solver.IKPosition.ToString());
    }

    /// <summary>
    /// The first row loses the null between two good bones and keeps solving with 2. The second has
    /// nothing but a null, so the chain ends up empty and the solver stays off despite
    /// SetIKActive(true).
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Missing_bones_are_logged_once_and_dropped_and_an_empty_chain_keeps_the_solver_off(bool keepOne, int left)
    {
        ik.Solver.SetChain(keepOne ? [shoulder, null, hand] : [null]);
        if (!keepOne) EngineObject.DestroyNow(shoulder.SceneObject);

        var controller = Controller();
        controller.SetIKActive(true);
        controller.SetIKPosition(new Vector3(10, 0, 2.5f));
        host.Step(10);

        // Eleven frames have run by now, so a check that logged on each of them would leave more
        // than one error.
        var error = Assert.Single(log.Errors);
        Assert.Equal("Hero的IK设置错误，指定的骨骼为空，请检查IK设置，运行期间已自动剔除", error.Message);
        Assert.Equal(left, ik.Solver.Bones.Count);
        Assert.Equal(keepOne, ik.Enabled);
    }

    [Fact]
    public void A_root_without_an_aim_solver_loses_the_controller_and_switching_off_disables_the_solver()
    {
        var bare = new SceneObject("Bare").AddComponent<AimIKController>();
        var controller = Controller();
        controller.SetIKActive(true);
        // Read before another frame runs: switching on has to enable the solver within the call
        // itself.
        var activeBeforeFirstFrame = ik.Enabled;
        controller.SetIKActive(false);
        host.Step();

        Assert.False(EngineObject.IsAlive(bare));
        Assert.True(activeBeforeFirstFrame);
        Assert.False(ik.Enabled);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Gives the hero a looping clip that turns the shoulder from 0 to -40 degrees about x and back
    /// within a second. A turn about x needs only the quaternion's x and w, the sine and cosine of
    /// half the angle: at -40 degrees, x is sin(-20°) = -0.342 and w is cos(-20°) = 0.940.
    /// </summary>
    private Animator SwingingShoulder()
    {
        AnimationCurve Axis(Func<float, float> part) => new([new(0, part(0)), new(0.5f, part(-40)), new(1, part(0))]);
        static float X(float degrees) => MathF.Sin(degrees * EngineMath.Deg2Rad / 2);
        static float W(float degrees) => MathF.Cos(degrees * EngineMath.Deg2Rad / 2);
        var swing = new AnimationClip(1f, 30f, ClipWrapMode.Loop,
            [new("Shoulder", "localRotation.x", Axis(X)), new("Shoulder", "localRotation.w", Axis(W))], name: "swing");
        var animator = hero.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "Swing", Clip = swing }];
        return animator;
    }

    /// <summary>
    /// Offsets are local to the parent, so they add up along the arm: elbow at z 1, hand at 2,
    /// muzzle at 2.5.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        child.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// Rounding can push the dot product of two parallel unit vectors just past 1, where Acos
    /// returns NaN; the clamp prevents that. Neither vector may be zero, since normalizing it gives
    /// NaN too.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * EngineMath.Rad2Deg;
}
