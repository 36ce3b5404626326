/*
 * Checks which renderers, shadow level and light slices end up in a camera's recorded shadow pass.
 * xUnit makes a new instance for each test, so each starts with its own headless host, a camera at
 * the origin, a shadow distance of 20 and one soft-shadowed light. Tests add boxes or lights, then
 * call Recorded, which builds a whole frame and picks out the shadow command. The host field is
 * initialised before the constructor body, which the scene objects made there rely on.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering.Lighting;

public sealed class ShadowPassTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public ShadowPassTests()
    {
        camera = new SceneObject("Camera").AddComponent<Camera>();
        RenderingSystem.For(host.Loop).PipelineAsset.ShadowDistance = 20;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Shadows = LightShadows.Soft;
    }

    public void Dispose() => host.Dispose();

    private static MeshRenderer Box(string name, Vector3 position, ShadowCastingMode casting = ShadowCastingMode.On)
    {
        var box = new SceneObject(name);
        box.Transform.Position = position;
        box.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(BuiltinShaders.Lit, name);
        renderer.ShadowCastingMode = casting;
        return renderer;
    }

    /// <summary>
    /// Builds a new frame on each call, so a test can change the scene and call again to see the
    /// effect. A null result means the camera's pass holds no shadow command; a second shadow
    /// command, or a second pass for the camera, would throw.
    /// </summary>
    private ShadowPassCommand? Recorded() =>
        RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<ShadowPassCommand>().SingleOrDefault();

    [Fact]
    public void The_shadow_pass_holds_the_casters_within_the_shadow_distance_or_the_custom_sphere_and_not_those_beyond_or_not_casting()
    {
        Box("Near", new Vector3(0, 0, 5));
        // The centre at 20.4 lies past the shadow distance of 20, yet the box is expected, so its
        // extent has to count and not its centre alone.
        Box("Edge", new Vector3(0, 0, 20.4f));
        Box("Far", new Vector3(0, 0, 40));
        Box("Not casting", new Vector3(0, 0, 3), ShadowCastingMode.Off);
        Box("Shadow only", new Vector3(1, 0, 3), ShadowCastingMode.ShadowsOnly);

        Assert.Equal(["Near", "Edge", "Shadow only"], Recorded()!.MainLightCasters.Select(r => r.Name));
        // The sphere is centre (0, 0, 40) with radius 2. It takes the place of the shadow distance
        // instead of narrowing it: Far, at 40, comes in although it is beyond 20, and Edge, 19.6
        // from the centre, drops out.
        camera.SceneObject.AddComponent<CameraPipelineData>().CustomCullingSphere = new Vector4(0, 0, 40, 2);
        Assert.Equal(["Far"], Recorded()!.MainLightCasters.Select(r => r.Name));
    }

    [Fact]
    public void The_shadow_level_off_or_a_scene_without_shadow_casting_lights_records_no_shadow_pass()
    {
        Box("Near", new Vector3(0, 0, 5));
        Assert.Equal(ShadowLevelKind.Pcss, Recorded()!.Level);
        GameContext.RenderShadowLevel = ShadowLevel.Off;
        Assert.Null(Recorded());
        GameContext.RenderShadowLevel = ShadowLevel.Hard;
        Assert.Equal(ShadowLevelKind.Hard, Recorded()!.Level);
        // The level is still Hard here, so the missing pass can come only from the light no longer
        // casting.
        SceneLighting.For(host.Loop).MainLight!.Shadows = LightShadows.None;
        Assert.Null(Recorded());
    }

    [Fact]
    public void A_spot_lights_shadow_slice_takes_the_adjust_lists_translation_on_its_view_and_scale_on_its_projection()
    {
        Box("Near", new Vector3(0, 0, 5));
        var spot = new SceneObject("Spot").AddComponent<Light>();
        (spot.Type, spot.Shadows, spot.Range) = (LightType.Spot, LightShadows.Soft, 10);
        // Taken before any adjustment, as the baseline for the products below.
        var plain = Recorded()!.SpotShadows.Single();
        var (translation, scale) = (Matrix4x4.CreateTranslation(1, 2, 3), Matrix4x4.CreateScale(2, 2, 1));
        AdditionalLightAdjustments.AddAdditionalLightAdjustMatrix(spot, translation, scale);
        // Adding the same light twice must replace its entry. If the two stacked, the view would
        // move by (2, 4, 6) instead of (1, 2, 3).
        AdditionalLightAdjustments.AddAdditionalLightAdjustMatrix(spot, translation, scale);
        try
        {
            var adjusted = Recorded()!.SpotShadows.Single();
            // System.Numerics uses row vectors, so a matrix multiplied on the right applies after
            // the view.
            Assert.Equal(plain.View * translation, adjusted.View);
            Assert.Equal(plain.Projection * scale, adjusted.Projection);
            Assert.Single(AdditionalLightAdjustments.Entries, entry => entry.light == spot);
        }
        finally
        {
            // The list is static and outlives the host, so the entry is removed even when an
            // assertion fails.
            AdditionalLightAdjustments.DelAdditionalLightAdjustMatrix(spot);
        }
        Assert.Equal(plain.View, Recorded()!.SpotShadows.Single().View);
    }
}
