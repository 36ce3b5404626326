/*
 * Checks what the renderer puts into a frame: which draws each camera's pass holds, in which
 * order, and with which materials, properties and meshes. Place, Lit and NewCamera set up a scene.
 * Tests then either call BuildFrame, which collects the passes without advancing the host, or set
 * a screen size, step the host and read LastFrame, as the canvas tests do. Other tests cover the
 * pieces a draw relies on, namely material copies, mesh validation and bounds, and camera
 * projection.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Tests.Rendering;

public sealed class SceneRendererTests : IDisposable
{
    /// <summary>
    /// Shared by all tests in the class, so it must not be changed; a test that needs another shape
    /// builds a new Mesh from its data.
    /// </summary>
    private static readonly Mesh Cube = Mesh.Cube();
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The queue decides how a draw is sorted: in these tests 2000 to 2450 count as opaque, and
    /// 3000 and 4000 as transparent.
    /// </summary>
    private static Material Lit(string name, int queue)
    {
        var material = new Material(BuiltinShaders.UIDefault, name) { RenderQueue = queue };
        return material;
    }

    /// <summary>
    /// Assigns SharedMaterials, not Materials, and never reads Materials, since reading that makes
    /// copies and would change the material names the tests compare.
    /// </summary>
    private static MeshRenderer Place(string name, Vector3 position, params Material[] materials)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.AddComponent<MeshFilter>().SharedMesh = Cube;
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>
    /// The camera stays at the origin, and the tests place objects at positive z, in front of it,
    /// so z serves as the distance.
    /// </summary>
    private Camera NewCamera(string name, CameraRenderType type = CameraRenderType.Base)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.RenderType = type;
        return camera;
    }

    /// <summary>
    /// Builds a new frame on each call and gives its draws as renderer/material in drawing order.
    /// Single throws if the camera has no pass or more than one.
    /// </summary>
    private string[] Drawn(Camera camera) =>
        [.. RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawRendererCommand>()
            .Select(draw => $"{draw.Renderer.Name}/{draw.Material.Name}")];

    [Fact]
    public void Reading_the_own_list_copies_each_shared_material_once_and_the_shared_list_then_gives_the_copies()
    {
        var stone = new Material(BuiltinShaders.UIDefault, "Stone");
        var moss = new Material(BuiltinShaders.UIDefault, "Moss");
        var renderer = Place("Rock", Vector3.Zero, stone, moss);
        var other = Place("OtherRock", Vector3.Zero, stone);

        // The first read swaps the renderer's materials for copies of its own, and the second must
        // return those copies, not copies of copies.
        var first = renderer.Materials;
        var second = renderer.Materials;

        Assert.Equal(["Stone (Instance)", "Moss (Instance)"], first.Select(m => m!.Name));
        Assert.Equal(first, second);
        Assert.Equal(first, renderer.SharedMaterials);
        // The other renderer uses the same Stone and must not be affected by the copying.
        Assert.Same(stone, other.SharedMaterial);
        first[0]!.SetFloat("_Glow", 1);
        Assert.Equal(0, stone.GetFloat("_Glow"));

        // Assigning stores the given material without copying it. SharedMaterials is checked first
        // because reading Material then makes the copy.
        renderer.Materials = [moss];
        Assert.Equal([moss], renderer.SharedMaterials);
        Assert.Equal("Moss (Instance)", renderer.Material!.Name);
    }

    [Fact]
    public void A_camera_draws_opaque_work_by_queue_nearest_first_then_transparent_work_farthest_first()
    {
        var camera = NewCamera("Main");
        Place("FarOpaque", new Vector3(0, 0, 30), Lit("Opaque", 2000));
        Place("NearOpaque", new Vector3(0, 0, 10), Lit("Opaque", 2000));
        Place("NearAlphaTest", new Vector3(0, 0, 5), Lit("Cutout", 2450));
        Place("NearGlass", new Vector3(0, 0, 10), Lit("Glass", 3000));
        Place("FarGlass", new Vector3(0, 0, 30), Lit("Glass", 3000));
        Place("Overlay", new Vector3(0, 0, 40), Lit("Late", 4000));
        // Layer 9 is removed from the camera's mask below, so this object must not appear in the
        // list at all.
        Place("Behind", new Vector3(0, 0, 40), Lit("Opaque", 2000)).SceneObject.Layer = 9;
        camera.CullingMask = ~(1 << 9);

        // Queue comes before distance: the cutout at z 5 is nearest but follows both queue 2000
        // draws, and Late at z 40 is farthest but follows the glass. Within queue 2000 the order
        // is 10 then 30, and within queue 3000 it is 30 then 10.
        Assert.Equal(["NearOpaque/Opaque", "FarOpaque/Opaque", "NearAlphaTest/Cutout", "FarGlass/Glass", "NearGlass/Glass", "Overlay/Late"], Drawn(camera));
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_material_and_extra_sub_meshes_with_the_last()
    {
        // The variable is not read, but without this camera Passes[0] would not be a camera's
        // pass.
        var camera = NewCamera("Main");
        // Three sub-meshes for two materials. The index counts 18 and 6 are multiples of three, as
        // a mesh refuses incomplete triangles.
        var twoParts = new Mesh(Cube.Vertices, [Cube.SubMeshes[0].Take(18).ToArray(), Cube.SubMeshes[0].Skip(18).ToArray(), Cube.SubMeshes[0].Take(6).ToArray()], name: "Parts");
        var renderer = Place("Parts", new Vector3(0, 0, 5), Lit("A", 2000), Lit("B", 2000));
        renderer.SceneObject.GetComponent<MeshFilter>()!.SharedMesh = twoParts;
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Tint", 0.5f);
        renderer.SetPropertyBlock(block);
        // Changes the block after it was handed over. The draws must still carry 0.5, so the
        // renderer keeps the values from the time of the call.
        block.SetFloat("_Tint", 0.9f);

        var draws = RenderingSystem.For(host.Loop).BuildFrame().Passes[0].Commands.OfType<DrawRendererCommand>().ToList();

        // Sub-mesh 2 has no material of its own and takes the last one, B.
        Assert.Equal([(0, "A"), (1, "B"), (2, "B")], draws.Select(d => (d.SubMesh, d.Material.Name)));
        Assert.All(draws, d => Assert.Equal(0.5f, d.Properties["_Tint"].Float));
    }

    [Fact]
    public void Materials_beyond_the_sub_meshes_draw_the_last_sub_mesh_again_in_their_queue()
    {
        var camera = NewCamera("Main");
        // The cube has one sub-mesh, so the second material becomes another draw of sub-mesh 0.
        Place("Figure", new Vector3(0, 0, 5), Lit("Skin", 2001), Lit("SeeThrough", 2450));
        Place("Wall", new Vector3(0, 0, 3), Lit("Brick", 2000));

        var draws = RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawRendererCommand>().ToList();

        // Queues 2000, 2001 and 2450 set the order, so the extra material is sorted as a draw in
        // its own right.
        Assert.Equal([("Wall", 0, "Brick"), ("Figure", 0, "Skin"), ("Figure", 0, "SeeThrough")], draws.Select(d => (d.Renderer.Name, d.SubMesh, d.Material.Name)));
    }

    [Fact]
    public void Transparent_work_sorts_among_the_canvases_by_sorting_order_and_opaque_work_draws_first()
    {
        var camera = NewCamera("UI");
        foreach (var (name, order) in new[] { ("Back", 0), ("Front", 10) })
        {
            var canvasObject = new SceneObject(name, withRect: true);
            var canvas = canvasObject.AddComponent<Canvas>();
            (canvas.RenderMode, canvas.WorldCamera, canvas.SortOrder) = (CanvasRenderMode.ScreenSpaceCamera, camera, order);
            var image = new SceneObject(name + "Image", withRect: true);
            image.Transform.SetParent(canvasObject.Transform, keepWorldPose: false);
            image.AddComponent<Image>();
        }
        var effect = Place("Effect", new Vector3(0, 0, 5), Lit("Glass", 3000));
        // Order 5 lies between the canvases at 0 and 10, so the effect must be drawn between their
        // images.
        effect.SortingOrder = 5;
        // Order 20 would put the model last if it counted here, but opaque work comes before all
        // transparent work.
        Place("Model", new Vector3(0, 0, 5), Lit("Opaque", 2000)).SortingOrder = 20;

        RenderingSystem.For(host.Loop).SetScreenSize(800, 600);
        host.Step();

        // Canvas images arrive as DrawMeshCommand and name their component in Source. Other
        // commands map to null, which OfType drops.
        var drawn = RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == camera).Commands.Select(command => command switch
        {
            DrawRendererCommand draw => draw.Renderer.Name,
            DrawMeshCommand mesh => ((Component)mesh.Source!).Name,
            _ => null,
        }).OfType<string>();

        Assert.Equal(["Model", "BackImage", "Effect", "FrontImage"], drawn);
    }

    [Fact]
    public void A_scene_mesh_is_drawn_with_its_back_faces_culled_and_a_ui_image_with_nothing_culled()
    {
        var camera = NewCamera("UI");
        var canvasObject = new SceneObject("Canvas", withRect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        (canvas.RenderMode, canvas.WorldCamera) = (CanvasRenderMode.ScreenSpaceCamera, camera);
        var image = new SceneObject("Image", withRect: true);
        image.Transform.SetParent(canvasObject.Transform, keepWorldPose: false);
        image.AddComponent<Image>();
        Place("Model", new Vector3(0, 0, 5), new Material(BuiltinShaders.Lit, "Stone"));
        // This shader says nothing about culling, so it shows the default, which must be Back.
        Place("Unstated", new Vector3(0, 0, 5), new Material(new Shader("Test/Unstated", [], "#version 330\n", "#version 330\n")));

        RenderingSystem.For(host.Loop).SetScreenSize(800, 600);
        host.Step();

        // Other commands become a tuple with a null name and are filtered out. Sorting by name
        // keeps the check independent of the draw order.
        var culls = RenderingSystem.For(host.Loop).LastFrame!.Passes.Single(pass => pass.Camera == camera).Commands.Select(command => command switch
        {
            DrawRendererCommand draw => (draw.Renderer.Name, draw.Material.RenderState.Cull),
            DrawMeshCommand mesh => (((Component)mesh.Source!).Name, mesh.Material.RenderState.Cull),
            _ => default,
        }).Where(drawn => drawn.Name is not null).OrderBy(drawn => drawn.Name);

        Assert.Equal([("Image", CullMode.Off), ("Model", CullMode.Back), ("Unstated", CullMode.Back)], culls);
    }

    [Fact]
    public void An_overlay_camera_draws_after_its_base_and_only_its_own_layers()
    {
        var main = NewCamera("Main");
        main.CullingMask = 1 << 0;
        var overlay = NewCamera("Hud", CameraRenderType.Overlay);
        overlay.CullingMask = 1 << 5;
        main.AddToStack(overlay);
        Place("World", new Vector3(0, 0, 5), Lit("Opaque", 2000));
        Place("Marker", new Vector3(0, 0, 5), Lit("Opaque", 2000)).SceneObject.Layer = 5;

        var passes = RenderingSystem.For(host.Loop).BuildFrame().Passes;

        // The stacked camera follows its base, and the screen overlay pass closes the frame
        // although no canvas uses it.
        Assert.Equal(["Main", "Hud", "Screen overlay"], passes.Select(p => p.Name));
        // The two masks have no layer in common, so each object shows up in exactly one of the
        // passes.
        Assert.Equal(["World/Opaque"], Drawn(main));
        Assert.Equal(["Marker/Opaque"], Drawn(overlay));
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices_and_knows_its_bounds()
    {
        Vector3[] corners = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        // Three vertices allow indices 0 to 2, so 3 is the first one refused.
        var error = Assert.Throws<ArgumentException>(() => new Mesh(corners, [new[] { 0, 1, 3 }], name: "Broken"));
        Assert.Contains("Mesh 'Broken' sub-mesh 0 refers to vertex 3, but it has 3 vertices", error.Message);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => new Mesh(corners, [new[] { 0, 1 }]));
        // Normals, when given, must match the vertices in number; here one stands against three.
        Assert.Throws<ArgumentException>(() => new Mesh(corners, [new[] { 0, 1, 2 }], normals: [Vector3.UnitZ]));
        Assert.Equal(corners, new Mesh(new Mesh(corners, [new[] { 0, 1, 2 }])).Vertices);

        // The argument is the edge length, so 2 reaches from -1 to 1 on each axis.
        Assert.Equal(new Bounds(-Vector3.One, Vector3.One), Mesh.Cube(2).Bounds);
        var renderer = Place("Moved", new Vector3(3, 0, 0), Lit("Opaque", 2000));
        // The default cube has edge 1, so moved to x = 3 it spans 2.5 to 3.5 there and stays
        // within half a unit of zero on the others.
        Assert.Equal(new Bounds(new Vector3(2.5f, -0.5f, -0.5f), new Vector3(3.5f, 0.5f, 0.5f)), renderer.Bounds);
        var copy = new Mesh(Cube);
        Assert.Equal(Cube.Vertices, copy.Vertices);
        Assert.NotSame(Cube, copy);
    }

    [Fact]
    public void A_projection_override_moves_points_until_it_is_reset_and_an_oblique_plane_becomes_the_near_plane()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(1000, 1000);
        var camera = NewCamera("Main");
        var point = new Vector3(1, 0, 10);
        var perspective = camera.WorldToViewportPoint(point);

        camera.ProjectionMatrix = Matrix4x4.CreateScale(0.5f, 0.5f, 1);
        // The override scales x from 1 to 0.5, and mapping -1..1 to 0..1 gives (0.5 + 1) / 2 =
        // 0.75. Z is still the distance of 10 from the camera, not a projected depth.
        Assert.Equal(new Vector3(0.75f, 0.5f, 10), camera.WorldToViewportPoint(point));
        camera.ResetProjectionMatrix();
        Assert.Equal(perspective, camera.WorldToViewportPoint(point));

        // The plane holds the points where z - 5 = 0, so it lies five units in front of the
        // camera.
        var oblique = camera.CalculateObliqueMatrix(new Vector4(0, 0, 1, -5));
        // Projects a point on the view axis and divides by w. Depth runs from -1 at the near plane
        // to 1 at the far one.
        float Depth(float z)
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), oblique);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Depth(5), 3);
        // A point nearer than the plane falls below -1 and would be clipped.
        Assert.True(Depth(4) < -1);
        Assert.InRange(Depth(50), -1f, 1f);

        var copy = NewCamera("Copy");
        // Field of view and position change after the copy camera was made, so the points agree
        // only if CopyFrom carries both over.
        camera.FieldOfView = 35;
        camera.Transform.Position = new Vector3(1, 2, 3);
        copy.CopyFrom(camera);
        Assert.Equal(camera.WorldToViewportPoint(point), copy.WorldToViewportPoint(point));
    }

    [Fact]
    public void A_sprite_renderer_draws_its_sprite_as_a_quad_of_its_pixels_per_unit_around_the_pivot()
    {
        var camera = NewCamera("Main");
        var sheet = new Texture(64, 32, "Sheet");
        // 32 by 16 pixels at 16 per unit make a quad of 2 by 1. The pivot at the middle of the
        // bottom edge puts it at x -1 to 1 and y 0 to 1.
        var sprite = new Sprite(sheet, new Rect(0, 0, 32, 16), pixelsPerUnit: 16, name: "Hero", pivot: new Vector2(0.5f, 0));
        var sceneObject = new SceneObject("Hero");
        sceneObject.Transform.Position = new Vector3(0, 0, 5);
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = new Color(1, 0, 0);
        renderer.FlipX = true;
        var block = new MaterialPropertyBlock();
        // The block's blue must win over the red set on the renderer.
        block.SetColor("_Color", new Color(0, 0, 1));
        renderer.SetPropertyBlock(block);

        var draw = Assert.Single(RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(p => p.Camera == camera).Commands.OfType<DrawRendererCommand>());

        Assert.Same(Material.DefaultUI, draw.Material.Material);
        Assert.Equal(new Bounds(new Vector3(-1, 0, 0), new Vector3(1, 1, 0)), draw.Mesh.Bounds);
        // Flipping swaps the texture coordinates and leaves the corners in place: the first corner
        // gets the sprite's right edge, 32 / 64 = 0.5.
        Assert.Equal(new Vector2(0.5f, 0), draw.Mesh.Uv[0]);
        // The block does not name a texture, so the sprite's sheet must still be filled in beside
        // the block's colour.
        Assert.Same(sheet, draw.Properties["_MainTex"].Texture);
        Assert.Equal(new Vector4(0, 0, 1, 1), draw.Properties["_Color"].Vector);
        Assert.Equal(new Bounds(new Vector3(-1, 0, 5), new Vector3(1, 1, 5)), renderer.Bounds);
    }

    [Fact]
    public void Instanced_draws_join_this_frames_passes_after_the_renderers_with_one_vector_per_instance()
    {
        var main = NewCamera("Main");
        var other = NewCamera("Other");
        other.Depth = 1;
        Place("Rock", new Vector3(0, 0, 5), Lit("Opaque", 2000));
        var grass = Lit("Grass", 2000);
        Matrix4x4[] blades = [Matrix4x4.CreateTranslation(1, 0, 5), Matrix4x4.CreateTranslation(2, 0, 5)];
        var block = new MaterialPropertyBlock();
        // One vector for each of the two blades, in the same order as the matrices.
        block.SetVectorArray("_Tint", [new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1)]);
        block.SetFloat("_Sway", 0.5f);

        Graphics.DrawMeshInstanced(Cube, 0, grass, blades, block, camera: main);
        var frame = RenderingSystem.For(host.Loop).BuildFrame();

        // Other commands in the pass are filtered out, so indices 0 and 1 compare only the
        // renderer's draw with the instanced one.
        var drawn = frame.Passes.Single(p => p.Camera == main).Commands.Where(c => c is DrawRendererCommand or DrawInstancedCommand).ToList();
        Assert.IsType<DrawRendererCommand>(drawn[0]);
        var instanced = Assert.IsType<DrawInstancedCommand>(drawn[1]);
        Assert.Equal(blades, instanced.Instances);
        // The vector array travels apart from the plain properties, because it differs per
        // instance, while _Sway applies to all of them.
        Assert.Equal("_Tint", instanced.InstanceVectors!.Value.Property);
        Assert.Equal([new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1)], instanced.InstanceVectors.Value.Values);
        Assert.Equal(0.5f, instanced.Properties["_Sway"].Float);
        // The draw named a camera, so the other camera's pass must not receive it.
        Assert.DoesNotContain(frame.Passes.Single(p => p.Camera == other).Commands, c => c is DrawInstancedCommand);

        // Instanced draws last for one frame: building the frame left them queued, and the step
        // clears them.
        host.Step();
        Assert.DoesNotContain(RenderingSystem.For(host.Loop).BuildFrame().Commands, c => c is DrawInstancedCommand);
        var tooMany = Enumerable.Repeat(Matrix4x4.Identity, Graphics.MaxInstances + 1).ToArray();
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(Cube, 0, grass, tooMany));
        // The cube has only sub-mesh 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshInstanced(Cube, 1, grass, blades));
    }
}
