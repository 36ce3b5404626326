/*
 * Checks the collider shapes one by one: where rays meet boxes, spheres and meshes, which sizes
 * are accepted, and whether a point lies inside a 2D polygon. The tests place colliders in a scene
 * kept alive by the headless host and then ask the static scene queries, which look through the
 * colliders present there. Expected distances are worked out from the geometry, with default boxes
 * of edge 1 and default spheres of radius 0.5.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Physics;

public sealed class ColliderShapesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Puts a collider of the wanted type on a new object of its own. Tag and layer belong to the
    /// object, not the collider, which is why tests read the tag back through the collider's
    /// SceneObject.
    /// </summary>
    private static T Shape<T>(string name, Vector3 position, string tag = SceneObject.UntaggedTag, int layer = 0) where T : Collider, new()
    {
        var sceneObject = new SceneObject(name) { Tag = tag, Layer = layer };
        sceneObject.Transform.Position = position;
        return sceneObject.AddComponent<T>();
    }

    [Fact]
    public void Raycast_all_returns_every_box_met_nearest_first_with_its_tag_and_a_mask_skips_a_layer()
    {
        // Enabled far to near, so the order comes from the distances, not from the registry.
        Shape<BoxCollider>("Third", new Vector3(0, 0, 9), "BattleOcclude");
        Shape<BoxCollider>("Second", new Vector3(0, 0, 6), "Wall", layer: 4);
        Shape<BoxCollider>("First", new Vector3(0, 0, 3), "BattleOcclude");
        // Spans x 2.5 to 3.5, so the ray along x = 0 passes it by.
        Shape<BoxCollider>("Aside", new Vector3(3, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Distances run to the near face, half an edge before the centre: 3 - 0.5 = 2.5, and
        // likewise 5.5 and 8.5.
        var all = SceneQueries.RaycastAll(ray);
        Assert.Equal(["First:BattleOcclude@2.5", "Second:Wall@5.5", "Third:BattleOcclude@8.5"],
            all.Select(hit => $"{hit.Collider.Name}:{hit.Collider.SceneObject.Tag}@{hit.Distance:0.0#}"));

        // The mask has a bit for each layer. Clearing bit 4 hides \"Second\" and leaves the boxes
        // on layer 0 visible.
        Assert.Equal(["First", "Third"], SceneQueries.RaycastAll(ray, layerMask: ~(1 << 4)).Select(hit => hit.Collider.Name));
        // The limit applies to the point of contact: \"Second\" is met at 5.5 and stays, \"Third\"
        // at 8.5 drops out.
        Assert.Equal(["First", "Second"], SceneQueries.RaycastAll(ray, maxDistance: 6).Select(hit => hit.Collider.Name));
        Assert.Empty(SceneQueries.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitZ)));
    }

    [Fact]
    public void A_box_a_sphere_and_a_mesh_on_one_ray_each_report_their_own_surface()
    {
        var box = Shape<BoxCollider>("Box", new Vector3(0, 0, 4));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        box.Transform.Rotation = turn;
        box.Size = new Vector3(1, 1, 1);
        // Set 0.3 to the side, so the ray meets the ball off its axis and the normal has to tilt.
        var sphere = Shape<SphereCollider>("Sphere", new Vector3(0.3f, 0, 8));
        sphere.Radius = 1;
        var mesh = new SceneObject("Mesh");
        mesh.Transform.Position = new Vector3(0, 0, 12);
        // Doubling the unit cube puts its near face 1 before the centre, at z 11.
        mesh.Transform.LocalScale = new Vector3(2);
        // The filter gets its mesh before the collider is added, because a new mesh collider takes
        // its mesh from the filter.
        mesh.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        mesh.AddComponent<MeshCollider>();

        var hits = SceneQueries.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));

        // The box's near face is turned 30 degrees: its plane lies half an edge from the centre along its normal.
        var slanted = 0.5f / MathF.Cos(MathF.PI / 6);
        // Half the chord through a ball of radius 1 at 0.3 from its centre: the root of 1 - 0.09,
        // about 0.954. The ray enters at 8 - 0.954 = 7.046, and since the radius is 1 the offset
        // from the centre is already the unit normal.
        var sphereDepth = MathF.Sqrt(1 - 0.09f);
        Assert.Equal(["Box", "Sphere", "Mesh"], hits.Select(hit => hit.Collider.Name));
        (float Distance, Vector3 Normal)[] expected =
        [
            (4 - slanted, Vector3.Transform(-Vector3.UnitZ, turn)),
            (8 - sphereDepth, new Vector3(-0.3f, 0, -sphereDepth)),
            (11, -Vector3.UnitZ),
        ];
        // The name check above has settled that there are three hits, in the same order as the
        // expected values.
        for (var i = 0; i < hits.Length; i++)
        {
            Assert.Equal(expected[i].Distance, hits[i].Distance, 4);
            Assert.True(Vector3.Distance(expected[i].Normal, hits[i].Normal) < 1e-4f, $"{hits[i].Collider.Name} normal {hits[i].Normal}");
            Assert.True(Vector3.Distance(new Vector3(0, 0, expected[i].Distance), hits[i].Point) < 1e-4f, $"{hits[i].Collider.Name} point {hits[i].Point}");
        }
        // A box has no triangles and reports -1; a mesh hit gives the index of a real triangle.
        Assert.Equal(-1, hits[0].TriangleIndex);
        Assert.True(hits[2].TriangleIndex >= 0);
    }

    /// <summary>
    /// A null name means no hit. Scaling by (3, 1, 1) makes both half-widths along x 0.5 * 3 = 1.5,
    /// so a ray at x 1.4 hits. The box keeps 0.5 along y, so a ray at y 0.6 misses it. The offset
    /// (0.3, 0.3) is about 0.42 from the axis, within the ball's 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, string?> ShapeRays => new()
    {
        // From inside a box or a ball there is no hit; pointing away there is none either.
        { "box", new Vector3(0, 0, 5), Vector3.UnitZ, null },
        { "sphere", new Vector3(0, 0, 5), Vector3.UnitZ, null },
        { "box", new Vector3(0, 0, 7), Vector3.UnitZ, null },
        { "sphere", new Vector3(0, 0, 7), Vector3.UnitZ, null },
        // Grazing past the side.
        { "box", new Vector3(0.6f, 0, 0), Vector3.UnitZ, null },
        { "sphere", new Vector3(0.6f, 0, 0), Vector3.UnitZ, null },
        { "box", new Vector3(0.4f, 0.4f, 0), Vector3.UnitZ, "Shape" },
        { "sphere", new Vector3(0.3f, 0.3f, 0), Vector3.UnitZ, "Shape" },
        // The sphere grows with the largest scale part; the box with each axis.
        { "scaled sphere", new Vector3(1.4f, 0, 0), Vector3.UnitZ, "Shape" },
        { "scaled box", new Vector3(1.4f, 0, 0), Vector3.UnitZ, "Shape" },
        { "scaled box", new Vector3(0, 0.6f, 0), Vector3.UnitZ, null },
    };

    [Theory]
    [MemberData(nameof(ShapeRays))]
    public void Boxes_and_spheres_are_hit_only_from_outside_and_within_their_scaled_extent(string shape, Vector3 origin, Vector3 direction, string? expected)
    {
        // The label's ending picks the collider type and its beginning decides the scaling, so new
        // rows must keep to these words.
        Collider collider = shape.EndsWith("box") ? Shape<BoxCollider>("Shape", new Vector3(0, 0, 5)) : Shape<SphereCollider>("Shape", new Vector3(0, 0, 5));
        if (shape.StartsWith("scaled")) collider.Transform.LocalScale = new Vector3(3, 1, 1);

        var found = SceneQueries.Raycast(new Ray(origin, direction), out var hit);

        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    [Fact]
    public void A_negative_or_non_finite_box_size_or_sphere_radius_is_refused_when_set_and_the_old_one_kept()
    {
        var box = Shape<BoxCollider>("Box", Vector3.Zero);
        var sphere = Shape<SphereCollider>("Sphere", Vector3.Zero);

        Assert.Throws<ArgumentException>(() => box.Size = new Vector3(1, -1, 1));
        Assert.Throws<ArgumentException>(() => box.Size = new Vector3(float.NaN, 1, 1));
        Assert.Throws<ArgumentException>(() => sphere.Radius = -0.1f);
        Assert.Throws<ArgumentException>(() => sphere.Radius = float.PositiveInfinity);

        // The setters check before they store, so the defaults are still there after four
        // refusals.
        Assert.Equal((Vector3.One, 0.5f), (box.Size, sphere.Radius));
        // Zero is the lowest size allowed; negative and non-finite values are what gets refused.
        box.Size = Vector3.Zero;
        sphere.Radius = 0;
        Assert.Equal((Vector3.Zero, 0f), (box.Size, sphere.Radius));
    }

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3f, 1f, true)]
    [InlineData(3f, 3f, false)]
    [InlineData(5f, 1f, false)]
    [InlineData(-1f, 1f, false)]
    public void A_polygon_collider_holds_its_points_and_tells_whether_a_point_lies_inside_even_a_concave_outline(float x, float y, bool inside)
    {
        var sceneObject = new SceneObject("Bounds");
        sceneObject.Transform.Position = new Vector3(10, 0, 0);
        var polygon = sceneObject.AddComponent<PolygonCollider2D>();
        // An L: the square 0..4 without its upper-right quarter.
        Vector2[] outline = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];
        polygon.Points = outline;
        // Changes the caller's array after the assignment. The collider has its own copy, so its
        // first point stays (0, 0).
        outline[0] = new Vector2(-100, -100);

        Assert.Equal(new Vector2(0, 0), polygon.Points[0]);
        // The outline is relative to the object, which stands at x 10, while the query takes world
        // coordinates. (3, 1) lies in the lower arm, and (3, 3) lies in the missing quarter, which
        // a test against the bounding square would wrongly accept.
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(10 + x, y)));
        Assert.Throws<ArgumentException>(() => polygon.Points = [new Vector2(float.NaN, 0)]);
    }
}
