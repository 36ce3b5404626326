/*
 * Exercises the render pipeline from a built frame: scene objects, cameras and renderer features
 * go in, and the recorded commands of one camera come out through PassOf. ProbeFeature stands at
 * the centre; it logs its callbacks and draws into a temporary texture, which shows the order of
 * passes and the life of their targets. Other tests cover the render objects feature, event
 * clamping, the settings shared between pipeline asset and quality, and the opaque colour copy.
 * Each test has its own host, disposed after it.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering.Pipeline;

public sealed class RenderPipelineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private RenderingSystem Rendering => RenderingSystem.For(host.Loop);

    private static Camera NewCamera(string name, int depth = 0)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Puts a cube on the z axis, so z alone decides its distance from a camera at the origin and
    /// with it the sort order.
    /// </summary>
    private static MeshRenderer Place(string name, float z, Material material, int layer = 0)
    {
        var sceneObject = new SceneObject(name) { Layer = layer };
        sceneObject.Transform.Position = new Vector3(0, 0, z);
        sceneObject.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = sceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [material];
        return renderer;
    }

    /// <summary>
    /// Throws unless the frame holds exactly one pass for the camera.
    /// </summary>
    private RenderPass PassOf(FrameDrawWork frame, Camera camera) => frame.Passes.Single(pass => pass.Camera == camera);

    /// <summary>Adds one pass at its event to one camera; the pass takes a texture at the camera's size divided by its downscale.</summary>
    private sealed class ProbeFeature(Camera only, int passEvent, float downscale = 1) : ScriptableRendererFeature
    {
        /// <summary>
        /// The feature and its pass write to this one list, so it shows their calls in the order
        /// they came.
        /// </summary>
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Stays null until Create runs, so Create has to come before the first AddRenderPasses.
        /// </summary>
        private ProbePass? pass;

        public override void Create()
        {
            Calls.Add("create");
            pass = new ProbePass(this) { RenderPassEvent = passEvent };
        }

        public override void AddRenderPasses(ScriptableRenderer renderer, RenderingData renderingData)
        {
            // Asked for each camera but enqueues for one, which is how a test can show that
            // another camera stays free of the pass.
            if (renderingData.Camera == only) renderer.EnqueuePass(pass!);
        }

        private sealed class ProbePass(ProbeFeature feature) : ScriptableRenderPass
        {
            /// <summary>
            /// The feature's hash code goes into the name to keep several probes in one frame from
            /// drawing into the same target.
            /// </summary>
            private readonly int target = ShaderPropertyIds.Of($"_Probe{feature.GetHashCode()}");

            public override string Name => $"Probe{RenderPassEvent}";

            public override void OnCameraSetup(CommandList commands, RenderingData renderingData) => feature.Calls.Add("setup");

            public override void Configure(CommandList commands, TextureDescriptor cameraTextureDescriptor)
            {
                feature.Calls.Add("configure");
                // The texture is taken here and not given back by this class. The give-back
                // command that the size test sees therefore comes from the pipeline once the
                // camera is done.
                commands.GetTemporaryRT(target, cameraTextureDescriptor.Downscaled(downscale));
                ConfigureTarget(target);
            }

            public override void Execute(RenderContext context, RenderingData renderingData)
            {
                feature.Calls.Add("execute");
                // The list is borrowed: filled, handed to the context, and only then released. It
                // must not be used after the release.
                var commands = CommandList.Get();
                commands.Blit(RenderTargetIdentifier.CameraTarget, target);
                context.ExecuteCommandList(commands);
                CommandList.Release(commands);
            }

            public override void OnCameraCleanup(CommandList commands) => feature.Calls.Add("cleanup");

            public override void OnFinishCameraStackRendering(CommandList commands) => feature.Calls.Add("stack finished");

            /// <summary>
            /// Reads the feature's field, so the inner pass can use the short name in Configure.
            /// </summary>
            private float downscale => feature.downscale;
        }

        /// <summary>
        /// The right-hand side is the constructor parameter, the left a field of the same name. The
        /// field is needed because a primary constructor parameter is not a member, and the nested
        /// pass reaches it through the feature instance.
        /// </summary>
        private readonly float downscale = downscale;
    }

    [Fact]
    public void Passes_run_in_event_order_around_the_transparent_work_and_the_held_back_layers_of_the_camera_that_asked_and_not_for_another()
    {
        var main = NewCamera("Main");
        var ui = NewCamera("UI", depth: 1);
        ui.ClearFlags = CameraClearFlags.Depth;
        Place("Rock", 5, new Material(BuiltinShaders.Lit, "Stone"));
        Place("Glass", 6, new Material(BuiltinShaders.UIDefault, "Glass"));
        Place("Sharp glass", 4, new Material(BuiltinShaders.UIDefault, "Sharp glass"), layer: 4);
        // Clears layer 4 from the mask, so Sharp glass is held back from the ordinary transparent
        // work and drawn in a later step.
        Rendering.PipelineAsset.DefaultRenderer.TransparentLayerMask = ~(1 << 4);
        // Added as 520, 450, 471, out of order on purpose: the recorded order must follow the
        // event numbers and not the order of adding.
        var features = new[] { new ProbeFeature(main, 520), new ProbeFeature(main, 450), new ProbeFeature(main, 471) };
        foreach (var feature in features) Rendering.PipelineAsset.DefaultRenderer.AddFeature(feature);

        var frame = Rendering.BuildFrame();
        // A second frame, built for its callbacks: the log must show the per-frame calls again but
        // "create" just once.
        Rendering.BuildFrame();

        // Reduces the commands to the names of passes and drawn renderers; the rest become null
        // and OfType drops them.
        string[] order = [.. PassOf(frame, main).Commands.Select(command => command switch
        {
            PipelinePassCommand pass => pass.PassName,
            DrawRendererCommand draw => draw.Renderer.Name,
            _ => null,
        }).OfType<string>()];
        // 450 falls before the transparent work, 471 between it and the held-back layer, and 520
        // after both.
        Assert.Equal(["Rock", "Probe450", "Glass", "Probe471", "Sharp glass", "Probe520"], order);
        Assert.Empty(PassOf(frame, ui).Commands.OfType<PipelinePassCommand>());
        Assert.Equal(["create", "setup", "configure", "execute", "cleanup", "stack finished", "setup", "configure", "execute", "cleanup", "stack finished"], features[0].Calls);
    }

    /// <summary>
    /// The last case does not divide evenly: 1600 / 3 is 533.3 and gives 533 pixels, while 900 / 3
    /// is exactly 300.
    /// </summary>
    [Theory]
    [InlineData(1, 1600, 900)]
    [InlineData(2, 800, 450)]
    [InlineData(4, 400, 225)]
    [InlineData(3, 533, 300)]
    public void A_pass_takes_its_texture_at_the_downscaled_camera_size_and_gives_it_back_when_the_camera_is_done(float downscale, int width, int height)
    {
        Rendering.SetScreenSize(1600, 900);
        var main = NewCamera("Main");
        Rendering.PipelineAsset.DefaultRenderer.AddFeature(new ProbeFeature(main, RenderPassEvent.AfterRenderingTransparents, downscale));

        var targets = PassOf(Rendering.BuildFrame(), main).Commands.OfType<TemporaryTargetCommand>().ToList();

        // Exactly two commands are expected, the taking and then the giving back, both for the
        // same texture object.
        Assert.Equal([(true, width, height), (false, width, height)], targets.Select(t => (t.Taken, t.Texture.Width, t.Texture.Height)));
        Assert.Same(targets[0].Texture, targets[1].Texture);
    }

    [Fact]
    public void A_texture_of_no_pixels_skips_its_pass_for_the_frame_and_a_later_frame_reuses_the_same_texture()
    {
        Rendering.SetScreenSize(8, 8);
        var main = NewCamera("Main");
        // 8 / 16 is half a pixel, which leaves a texture of no pixels, so the pass must neither
        // take a target nor execute.
        var feature = new ProbeFeature(main, RenderPassEvent.AfterRenderingTransparents, downscale: 16);
        Rendering.PipelineAsset.DefaultRenderer.AddFeature(feature);

        var skipped = PassOf(Rendering.BuildFrame(), main).Commands;

        Assert.DoesNotContain(skipped, command => command is BlitCommand or TemporaryTargetCommand);
        Assert.DoesNotContain("execute", feature.Calls);

        // The same feature works again once the size allows it: 64 / 16 gives 4 by 4.
        Rendering.SetScreenSize(64, 64);
        var first = PassOf(Rendering.BuildFrame(), main).Commands.OfType<BlitCommand>().Single().Destination;
        var second = PassOf(Rendering.BuildFrame(), main).Commands.OfType<BlitCommand>().Single().Destination;
        Assert.Equal((4, 4), (first!.Width, first.Height));
        // Both frames blit into the same object, so the texture given back after the first is
        // reused and not made anew.
        Assert.Same(first, second);
    }

    [Fact]
    public void An_event_out_of_range_is_clamped_with_one_warning()
    {
        using var log = EngineLog.Capture();

        var events = new[] { 100, 900, 700, 555 }.Select(RenderPassEvent.Clamp).ToList();

        // 100 rises to the lower bound of 400, 900 and 700 fall to the upper bound of 600, and 555
        // is in range and stays.
        Assert.Equal([400, 600, 600, 555], events);
        // Three values were clamped but at most one warning may appear, so it is not given per
        // call.
        Assert.True(log.Entries.Count(entry => entry.Level == LogLevel.Warning && entry.Message.Contains("Pass event")) <= 1);
    }

    [Fact]
    public void The_render_objects_draw_takes_only_renderers_of_its_layers_queues_and_pass_tag_in_its_sort_order()
    {
        var main = NewCamera("Main");
        // The tag sits on the second pass, index 1, which the last assertion looks for.
        var tagged = new Shader("Test/Fog", [], [new ShaderPass("Base", "v", "f"), new ShaderPass("Fog", "v", "f", new Dictionary<string, string> { ["LightMode"] = "VolumetricFog" })],
            renderQueue: Shader.TransparentQueue);
        var plain = new Shader("Test/Plain", [], "v", "f", renderQueue: Shader.TransparentQueue);
        Place("NearFog", 2, new Material(tagged, "Fog"), layer: 5);
        Place("FarFog", 9, new Material(tagged, "Fog"), layer: 5);
        // This box and the next two each miss one condition: OtherLayer the layer, Untagged the
        // pass tag, and Opaque the queue, as its 2000 lies below the transparent range.
        Place("OtherLayer", 4, new Material(tagged, "Fog"), layer: 6);
        Place("Untagged", 3, new Material(plain, "Plain"), layer: 5);
        Place("Opaque", 5, new Material(tagged, "Fog") { RenderQueue = 2000 }, layer: 5);
        Rendering.PipelineAsset.DefaultRenderer.AddFeature(new RenderObjectsFeature
        {
            Name = "Fog",
            Filter = new RenderObjectsFilter(1 << 5, RenderObjectsFilter.TransparentQueueMin, RenderObjectsFilter.AllQueuesMax, "VolumetricFog", FrontToBack: false),
        });

        var commands = PassOf(Rendering.BuildFrame(), main).Commands;
        // The same renderers may also be drawn by the ordinary work, so counting starts at the
        // feature's own marker.
        var afterMarker = commands.SkipWhile(command => command is not PipelinePassCommand { PassName: "Fog" }).OfType<DrawRendererCommand>().ToList();

        // FrontToBack is false, so the box at 9 comes before the one at 2.
        Assert.Equal(["FarFog", "NearFog"], afterMarker.Select(draw => draw.Renderer.Name));
        Assert.All(afterMarker, draw => Assert.Equal(1, draw.Material.Variant.Pass));
    }

    [Fact]
    public void The_asset_shadow_fields_and_the_quality_settings_read_back_whichever_was_set()
    {
        var asset = Rendering.PipelineAsset;
        var quality = Gantry.Engine.App.Application.Current!.Quality;

        // One value is set on the asset and one on the quality settings, and each is read from the
        // other side; the next pair swaps the sides, so both directions are covered for both
        // values.
        asset.ShadowDistance = 35;
        quality.ShadowResolution = 1024;
        Assert.Equal((35f, 1024), (quality.ShadowDistance, asset.MainLightShadowmapResolution));
        quality.ShadowDistance = 80;
        asset.MainLightShadowmapResolution = 2048;
        Assert.Equal((80f, 2048), (asset.ShadowDistance, quality.ShadowResolution));
        // Limits apply on setting: a negative distance becomes 0, which the quality settings see
        // too, and a scale of 7 stops at the maximum.
        asset.ShadowDistance = -4;
        asset.RenderScale = 7;
        Assert.Equal((0f, RenderPipelineAsset.MaxRenderScale), (quality.ShadowDistance, asset.RenderScale));
    }

    [Fact]
    public void A_camera_asking_for_its_opaque_colour_gets_a_copy_bound_globally_after_the_opaque_work()
    {
        var main = NewCamera("Main");
        main.SceneObject.AddComponent<CameraPipelineData>().RequiresOpaqueTexture = true;
        Place("Rock", 5, new Material(BuiltinShaders.Lit, "Stone"));

        var commands = PassOf(Rendering.BuildFrame(), main).Commands.ToList();

        var copy = commands.OfType<BlitCommand>().Single();
        // Rock is the only renderer, so the first draw found is also the opaque work that the copy
        // has to follow.
        Assert.True(commands.IndexOf(copy) > commands.FindIndex(command => command is DrawRendererCommand));
        // A null source stands for the camera's own target and not for a temporary texture.
        Assert.Null(copy.Source);
        // The global is already set when BuildFrame returns, and it must be the very texture that
        // the blit writes to.
        Assert.Same(copy.Destination!.ColorTexture, ShaderGlobals.GetTexture("_CameraOpaqueTexture"));
    }
}
