/*
 * Checks ray queries against mesh colliders: the nearest hit, its point, distance and normal, and
 * which colliders take part. The constructor sets up two cubes in line so that one hides the
 * other, and the tests reach the rear one by mask, by direction or by switching the front one off.
 * Queries are static and look at the colliders in the scene, which the headless host keeps until
 * it is disposed after each test.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Physics;

/// <summary>Rays against two cubes on the z axis: "Near" of edge 1 at z 5, "Far" of edge 2 at z 10 on layer 3.</summary>
public sealed class SceneQueriesTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MeshCollider near;
    private readonly MeshCollider far;

    public SceneQueriesTests()
    {
        near = Block("Near", new Vector3(0, 0, 5), 1);
        far = Block("Far", new Vector3(0, 0, 10), 2);
        far.SceneObject.Layer = 3;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Scales a unit cube and turns it 45 degrees about z. The turn leaves the faces across the z
    /// axis where they were, at the centre plus and minus half the edge. The filter must have its
    /// mesh before the collider is added, since the collider takes it from there.
    /// </summary>
    private static MeshCollider Block(string name, Vector3 position, float scale)
    {
        var block = new SceneObject(name);
        block.Transform.Position = position;
        block.Transform.LocalScale = new Vector3(scale);
        block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        block.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        return block.AddComponent<MeshCollider>();
    }

    /// <summary>
    /// Columns are origin, direction, greatest distance, layer mask, then the expected collider,
    /// distance and normal. \"Near\" is met at 5 - 0.5 = 4.5 and \"Far\" at 10 - 1 = 9, or from z
    /// 20 at 20 - 11 = 9. That last ray has a direction of length 3, so distances are in world
    /// units, not multiples of the direction. A default normal is left unchecked, as on an edge
    /// where two faces meet.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, string?, float, Vector3> Rays => new()
    {
        { Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, SceneQueries.AllLayers, "Near", 4.5f, -Vector3.UnitZ },
        { new Vector3(0, 0, 20), -Vector3.UnitZ * 3, float.PositiveInfinity, SceneQueries.AllLayers, "Far", 9f, Vector3.UnitZ },
        { Vector3.Zero, Vector3.UnitZ, float.PositiveInfinity, 1 << 3, "Far", 9f, -Vector3.UnitZ },
        { Vector3.Zero, Vector3.UnitZ, 4f, SceneQueries.AllLayers, null, 0f, default },
        { new Vector3(0, 3, 0), Vector3.UnitZ, float.PositiveInfinity, SceneQueries.AllLayers, null, 0f, default },
        // From inside, the far side of the cube is met: triangles count from both sides.
        { new Vector3(0, 0, 5), Vector3.UnitZ, float.PositiveInfinity, SceneQueries.AllLayers, "Near", 0.5f, -Vector3.UnitZ },
        // The cubes are turned 45 degrees about z: a ray along x meets the near one's edge at half a diagonal.
        { new Vector3(-5, 0, 5), Vector3.UnitX, float.PositiveInfinity, SceneQueries.AllLayers, "Near", 5f - MathF.Sqrt(0.5f), default },
        // Directions whose squared length leaves the float range still point the ray.
        { Vector3.Zero, Vector3.UnitZ * 1e20f, float.PositiveInfinity, SceneQueries.AllLayers, "Near", 4.5f, -Vector3.UnitZ },
        { Vector3.Zero, Vector3.UnitZ * 1e-25f, float.PositiveInfinity, SceneQueries.AllLayers, "Near", 4.5f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_the_nearest_triangle_of_the_colliders_it_may_see(Vector3 origin, Vector3 direction, float maxDistance, int layers, string? collider, float distance, Vector3 normal)
    {
        var found = SceneQueries.Raycast(new Ray(origin, direction), out var hit, maxDistance, layers);

        // A null collider in the row means a miss is expected; such a row ends at the next line,
        // as there is no hit to examine.
        Assert.Equal(collider, found ? hit.Collider.SceneObject.Name : null);
        if (!found) return;
        Assert.Equal(distance, hit.Distance, 4);
        // Divides by the largest part before normalizing. Squaring 1e20 gives 1e40, beyond the
        // float range, and squaring 1e-25 gives 0, so normalizing such a direction as it stands
        // would not yield a unit vector.
        var unit = Vector3.Normalize(direction / MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z))));
        Assert.True(Vector3.Distance(origin + unit * distance, hit.Point) < 1e-4f, $"the point at the distance: {hit.Point}");
        // Holds for the ray that starts inside the cube too: it meets the far face from behind,
        // and the normal is turned to face it.
        Assert.True(Vector3.Dot(hit.Normal, direction) < 0, "the normal faces the ray");
        if (normal != default) Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Only_enabled_colliders_on_active_objects_take_part_and_a_new_one_takes_the_filters_mesh()
    {
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Two different ways of leaving the queries: the collider itself is disabled, or its whole
        // object is made inactive.
        near.Enabled = false;
        far.SceneObject.SetActive(false);
        Assert.False(SceneQueries.Raycast(ray, out _));

        far.SceneObject.SetActive(true);
        // \"Near\" is still disabled, so the ray passes through its place and reaches \"Far\".
        Assert.True(SceneQueries.Raycast(ray, out var hit) && hit.Collider == far);
        Assert.Same(far.GetComponent<MeshFilter>()!.SharedMesh, far.SharedMesh);
        // A collider without a mesh stays enabled but has nothing to hit.
        far.SharedMesh = null;
        Assert.False(SceneQueries.Raycast(ray, out _));
    }

    [Fact]
    public void A_ray_without_a_direction_or_with_a_non_finite_part_is_refused()
    {
        // Covers a zero direction, a NaN origin and a NaN distance limit. An infinite limit is
        // allowed and is used by the rows above.
        Assert.Throws<ArgumentException>(() => SceneQueries.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Throws<ArgumentException>(() => SceneQueries.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), out _));
        Assert.Throws<ArgumentException>(() => SceneQueries.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, float.NaN));
    }
}
