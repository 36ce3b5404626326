/*
 * Runs each kind of constraint through whole frames of a headless engine and checks where the node
 * ends up. The fields give every test two sources, a at the origin and b at x 10, and a node at
 * (0, 4, 0). A test adds a constraint to the node, sets its sources or target, activates it and
 * calls host.Step, which applies it. Animate adds a moving source where the order of animation and
 * constraints within the frame matters.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;

namespace Gantry.Engine.Tests.Scene.Constraints;

public sealed class SourceConstraintTests : IDisposable
{
    /// <summary>
    /// Declared before the transforms because field initialisers run in order, and these scene
    /// objects are made in the host's world.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform a = At("a", new Vector3(0, 0, 0));
    private readonly Transform b = At("b", new Vector3(10, 0, 0));
    private readonly Transform node = At("node", new Vector3(0, 4, 0));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Source weights are relative: 1 and 3 give (0 * 1 + 10 * 3) / 4 = 7.5. The constraint's own
    /// weight then blends from the node's starting place, so 0.5 lands halfway between (0, 4, 0)
    /// and (5, 0, 0), at (2.5, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 5f, 0f)]
    [InlineData(1f, 3f, 1f, 7.5f, 0f)]
    [InlineData(0f, 1f, 1f, 10f, 0f)]
    [InlineData(1f, 1f, 0.5f, 2.5f, 2f)]
    [InlineData(1f, 1f, 0f, 0f, 4f)]
    public void The_node_goes_to_the_weighted_sources_blended_by_the_constraints_weight(float weightA, float weightB, float weight, float x, float y)
    {
        var constraint = node.SceneObject.AddComponent<PositionConstraint>();
        constraint.SetSources([new ConstraintSource(a, weightA), new ConstraintSource(b, weightB)]);
        constraint.Weight = weight;
        constraint.ConstraintActive = true;

        host.Step();

        Assert.True(Vector3.Distance(new Vector3(x, y, 0), node.Position) < 1e-4f, node.Position.ToString());
    }

    [Fact]
    public void An_inactive_constraint_or_one_whose_sources_are_gone_leaves_the_node()
    {
        var constraint = node.SceneObject.AddComponent<RotationConstraint>();
        // Turned away from identity, so a constraint that wrongly applied would show in the node's
        // rotation.
        b.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        constraint.AddSource(new ConstraintSource(b, 1));
        host.Step();
        var whileInactive = node.Rotation;
        // DestroyNow takes the source away before the constraint is active, which leaves it active
        // with nothing to follow.
        EngineObject.DestroyNow(b.SceneObject);
        constraint.ConstraintActive = true;
        host.Step();

        Assert.Equal(Quaternion.Identity, whileInactive);
        Assert.Equal(Quaternion.Identity, node.Rotation);
    }

    [Fact]
    public void A_parent_constraint_keeps_the_rest_offset_in_the_sources_space()
    {
        var constraint = node.SceneObject.AddComponent<ParentConstraint>();
        b.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        b.LocalScale = new Vector3(2, 2, 2);
        constraint.AddSource(new ConstraintSource(b, 1));
        // In b's space the offset doubles to (0, 0, 2), the quarter turn about y makes it (2, 0,
        // 0), and b's position brings it to (12, 0, 0).
        constraint.TranslationAtRest = new Vector3(0, 0, 1);
        constraint.ConstraintActive = true;

        host.Step();

        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), node.Position) < 1e-4f, node.Position.ToString());
        Assert.True(Quaternion.Dot(b.Rotation, node.Rotation) > 0.9999f);
    }

    /// <summary>Moves <paramref name="target"/> along x from <paramref name="from"/> to <paramref name="to"/> over one second, by a clip.</summary>
    private static void Animate(Transform target, float from, float to)
    {
        // The curve is linear over one second, so with a frame delta of 0.25 each step covers a
        // quarter of the way.
        var player = target.SceneObject.AddComponent<LegacyAnimation>();
        player.AddClip(new AnimationClip(1f, 30f, ClipWrapMode.ClampForever, [new AnimationCurveBinding("", "localPosition.x", AnimationCurve.Linear(0, from, 1, to))], name: "slide"), "slide");
        player.Play("slide");
    }

    [Fact]
    public void A_look_at_aims_at_its_weighted_sources_as_animation_left_them_that_frame()
    {
        host.FrameDelta = 0.25f;
        Animate(b, 10, 30);
        var constraint = node.SceneObject.AddComponent<LookAtConstraint>();
        constraint.SetSources([new ConstraintSource(a, 1f), new ConstraintSource(b, 3f)]);
        constraint.ConstraintActive = true;

        host.Step();

        // b is at 15 after a quarter second, so the aim point is (11.25, 0, 0) seen from (0, 4, 0).
        var forward = Vector3.Transform(Vector3.UnitZ, node.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(11.25f, -4, 0)), forward) < 1e-4f, forward.ToString());

        constraint.RotationOffset = new Vector3(0, 180, 0);
        // At weight 0 the node takes RotationAtRest, a quarter turn about y that points its
        // forward axis along +x, whatever the sources and the offset say.
        constraint.Weight = 0f;
        constraint.RotationAtRest = new Vector3(0, 90, 0);
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, node.Rotation)) < 1e-4f, "weight 0 leaves the node at rest");
        constraint.Weight = 1f;
        // This is the third step, so b is at 25 and the aim point at 25 * 3 / 4 = 18.75. The
        // offset of 180 degrees about y makes the node face directly away from it.
        host.Step();
        var backwards = Vector3.Transform(Vector3.UnitZ, node.Rotation);
        Assert.True(Vector3.Distance(-Vector3.Normalize(new Vector3(18.75f, -4, 0)), backwards) < 1e-4f, backwards.ToString());
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 60f)]
    public void A_camera_constraint_follows_its_target_after_animation_and_takes_its_field_of_view_only_when_asked(bool fieldOfView, float expected)
    {
        host.FrameDelta = 0.25f;
        var shot = At("shot", new Vector3(0, 2, 0));
        shot.SceneObject.AddComponent<Camera>().FieldOfView = 30f;
        shot.Rotation = Rotations.Euler(new Vector3(0, 45, 0));
        // After a quarter second the shot is at x 2. A constraint that ran before the animation
        // would leave the node at x 0.
        Animate(shot, 0, 8);
        var camera = node.SceneObject.AddComponent<Camera>();
        var constraint = node.SceneObject.AddComponent<CameraConstraint>();
        constraint.Target = shot;
        // When this is false the node's camera keeps its own 60 degrees instead of taking the
        // shot's 30.
        constraint.ConstrainFieldOfView = fieldOfView;
        constraint.ConstraintActive = true;

        host.Step();

        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), node.Position) < 1e-4f, node.Position.ToString());
        Assert.True(Rotations.Angle(shot.Rotation, node.Rotation) < 0.01f);
        Assert.Equal(expected, camera.FieldOfView, 3);
    }

    private static Transform At(string name, Vector3 position)
    {
        var transform = new SceneObject(name).Transform;
        transform.Position = position;
        return transform;
    }
}
