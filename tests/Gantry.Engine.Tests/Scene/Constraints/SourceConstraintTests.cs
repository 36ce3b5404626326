using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Scene.Constraints;

namespace Gantry.Engine.Tests.Scene.Constraints;

public sealed class SourceConstraintTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform a = At("a", new Vector3(0, 0, 0));
    private readonly Transform b = At("b", new Vector3(10, 0, 0));
    private readonly Transform node = At("node", new Vector3(0, 4, 0));

    public void Dispose() => host.Dispose();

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
        b.Rotation = Rotations.Euler(new Vector3(0, 90, 0));
        constraint.AddSource(new ConstraintSource(b, 1));
        host.Step();
        var whileInactive = node.Rotation;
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
        constraint.TranslationAtRest = new Vector3(0, 0, 1);
        constraint.ConstraintActive = true;

        host.Step();

        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), node.Position) < 1e-4f, node.Position.ToString());
        Assert.True(Quaternion.Dot(b.Rotation, node.Rotation) > 0.9999f);
    }

    private static Transform At(string name, Vector3 position)
    {
        var transform = new SceneObject(name).Transform;
        transform.Position = position;
        return transform;
    }
}
