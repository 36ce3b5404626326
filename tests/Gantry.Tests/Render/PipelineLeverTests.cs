/*
 * Tests the switches that gameplay code uses to drive the render pipeline: named renderer
 * features, asset settings, camera depth requests and the extra render target. The tests follow
 * one ownership pattern, in which several holders ask for a resource and it goes off only when the
 * last one lets go. State lives in the headless host's pipeline asset and in singleton managers,
 * so xUnit's new class instance per test case gives a new host and disposes it afterwards.
 * Components are configured on inactive objects where activation order matters, then switched on,
 * and the result is read back from the asset, camera or material.
 */
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Render;

namespace Gantry.Tests.Render;

public sealed class PipelineLeverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// features are installed into its pipeline.
    /// </summary>
    public PipelineLeverTests() => FrameworkRenderFeatures.Install();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up again on each access instead of cached, so it follows whichever rendering system
    /// is current.
    /// </summary>
    private static RenderPipelineAsset Asset => RenderingSystem.Current.PipelineAsset;

    [Fact]
    public void A_feature_held_by_two_holders_stays_on_until_the_last_lets_go_and_every_feature_of_the_name_switches()
    {
        // Both features carry the same name and start inactive, so one registration under
        // "Outline" has to switch the pair.
        var first = new RenderObjectsFeature { Name = "Outline" };
        var second = new RenderObjectsFeature { Name = "Outline" };
        first.SetActive(false);
        second.SetActive(false);
        Asset.DefaultRenderer.AddFeature(first);
        Asset.DefaultRenderer.AddFeature(second);
        var manager = FeatureActiveManager.Instance!;
        var (a, b) = (new object(), new object());

        // Letting go before ever holding must not leave a negative count that would swallow the
        // registration that follows.
        manager.UnregisterFeature("Outline", a);
        manager.RegisterFeature("Outline", a);
        manager.RegisterFeature("Outline", b);
        // The second registration by b must not count twice: a single release by b further down is
        // enough to switch the feature off.
        manager.RegisterFeature("Outline", b);
        Assert.True(first.IsActive && second.IsActive);
        manager.UnregisterFeature("Outline", a);
        Assert.True(first.IsActive);
        // Switching the feature off by hand exposes a repeated release: a no longer holds the
        // name, so its second release must not reapply the active state, even though b is still
        // holding.
        first.SetActive(false);
        manager.UnregisterFeature("Outline", a);
        Assert.False(first.IsActive);
        manager.UnregisterFeature("Outline", b);
        Assert.False(second.IsActive);
        // A new holder after the count reached zero turns both features on again, including the
        // one that was switched off by hand.
        manager.RegisterFeature("Outline", a);
        Assert.True(first.IsActive && second.IsActive);
    }

    [Fact]
    public void A_modifier_holds_its_feature_while_enabled_and_sets_the_render_objects_layers_skipping_names_that_are_not_layers()
    {
        var feature = new RenderObjectsFeature { Name = "Characters" };
        feature.SetActive(false);
        Asset.DefaultRenderer.AddFeature(feature);
        var holder = new SceneObject("Holder");
        // The object is inactive while the modifier is added and filled in, so the names and
        // layers are in place before enabling makes it act on them.
        holder.SetActive(false);
        var modifier = holder.AddComponent<RenderFeatureModifier>();
        modifier.drawObjectsLayer.featureName = "Characters";
        modifier.drawObjectsLayer.drawObjectsLayer = ["NPC", "NoSuchLayer", "Effect"];
        modifier.setFeatureActive.featureName = "Characters";
        var otherObject = new SceneObject("Other");
        otherObject.SetActive(false);
        var other = otherObject.AddComponent<RenderFeatureModifier>();
        other.setFeatureActive.featureName = "Characters";
        // No feature is called "Nothing", so this modifier only holds "Characters" active and
        // leaves the layer mask to the first one.
        other.drawObjectsLayer.featureName = "Nothing";
        otherObject.SetActive(true);

        holder.SetActive(true);
        // Two of the three names are layers, so the mask has exactly those two bits; "NoSuchLayer"
        // adds none and does not stop "Effect" after it from being applied.
        Assert.Equal((1 << Layers.NameToLayer("NPC")) | (1 << Layers.NameToLayer("Effect")), feature.Filter.LayerMask);
        // The other modifier still holds the feature, so it stays active until that one is
        // disabled too.
        holder.SetActive(false);
        Assert.True(feature.IsActive);
        other.Enabled = false;
        Assert.False(feature.IsActive);
        // Letting go undoes the active state but does not put the mask back to -1, which has every
        // layer bit set.
        Assert.NotEqual(-1, feature.Filter.LayerMask);
    }

    [Fact]
    public void The_asset_levers_take_only_their_allowed_values_and_answer_their_fallbacks()
    {
        RenderPipelineUtils.SetShadowMapResolution(1024);
        // 4096 is not an accepted resolution, so the call is ignored and the earlier 1024 stands.
        // The two setters below clamp instead: a scale of 5 becomes 2 and a distance of -10
        // becomes 0.
        RenderPipelineUtils.SetShadowMapResolution(4096);
        RenderPipelineUtils.SetRenderScale(5);
        RenderPipelineUtils.SetShadowDistance(-10);
        Assert.Equal((1024, 2f, 0f), (Asset.MainLightShadowmapResolution, RenderPipelineUtils.GetRenderScale(), RenderPipelineUtils.GetShadowDistance()));
        RenderPipelineUtils.SetShadowDistance(42);
        Assert.Equal(42f, Gantry.Engine.App.Application.Current!.Quality.ShadowDistance);

        var occlusion = (ScreenSpaceAmbientOcclusionFeature)RenderPipelineUtils.GetFeatureByName(ScreenSpaceAmbientOcclusionFeature.DefaultName)!;
        Assert.True(RenderPipelineUtils.SetSSAO(true, 0.8f, 0.5f));
        Assert.Equal((true, 0.8f, 0.5f, true), (occlusion.IsActive, occlusion.Intensity, occlusion.Radius, occlusion.NeedsMrt));
        // Zero intensity switches the effect off even though the first argument asks for it on,
        // and the call still returns true because the feature was found.
        Assert.True(RenderPipelineUtils.SetSSAO(true, 0, 0.5f));
        Assert.False(occlusion.IsActive);

        RenderPipelineUtils.SetRenderShadowLevel(1);
        RenderPipelineUtils.AllowBloom(false);
        Assert.Equal((ShadowLevel.Hard, false), (GameContext.RenderShadowLevel, GameContext.AllowBloom));
        RenderPipelineUtils.SetTextureQuality(2);
        Assert.Equal(2, Gantry.Engine.App.Application.Current!.Quality.GlobalTextureMipmapLimit);
    }

    [Fact]
    public void A_camera_keeps_its_depth_request_while_an_owner_needs_it_drops_destroyed_owners_and_loses_it_at_teardown()
    {
        BaseCameraManager.Instance!.Init();
        var main = BaseCameraManager.Instance.mainCamera!;
        var reflection = new SceneObject("Reflection").AddComponent<Camera>();
        // A camera without pipeline data counts as not requesting depth, because comparing null
        // with true gives false.
        bool Requested(Camera camera) => camera.GetComponent<CameraPipelineData>()?.RequiresDepthTexture == true;
        var manager = DepthRegisterManager.Instance!;
        var trigger = new SceneObject("Fog").AddComponent<DepthTrigger>();
        var water = new SceneObject("Water");

        // The trigger and the water both need depth on the main camera, so disabling the trigger
        // alone must leave the request standing.
        manager.Register(water);
        trigger.Enabled = false;
        Assert.True(Requested(main));
        manager.UnRegister(water);
        Assert.False(Requested(main));

        trigger.Enabled = true;
        manager.RegisterWithCamera(water, reflection);
        // The trigger is destroyed while it is an owner, and the stranger released next never
        // registered. The main camera must end with no request, while the water's separate claim
        // on the reflection camera survives.
        EngineObject.DestroyNow(trigger.SceneObject);
        manager.UnRegisterWithCamera(new SceneObject("Stranger"), main);
        Assert.Equal((false, true), (Requested(main), Requested(reflection)));

        // The water is still registered here, so teardown itself has to clear the request on the
        // camera.
        manager.Destroy();
        Assert.False(Requested(reflection));
    }

    [Fact]
    public void The_extra_target_stays_on_while_a_controller_is_active_and_a_depth_of_field_controller_waits_for_depth_of_field()
    {
        var material = new Material(Engine.Assets.Shaders.BuiltinShaders.Lit, "Skin");
        // Builds a model with its renderer on a child and the controller on the root, and
        // activates it only after the flags are set. The material fills two slots, so the single
        // entry expected later in the controller's list shows that duplicates are dropped.
        MrtController Model(string name, bool dependOnDOF = false)
        {
            var model = new SceneObject(name);
            model.SetActive(false);
            var part = new SceneObject(name + "Part");
            part.Transform.SetParent(model.Transform, keepWorldPose: false);
            part.AddComponent<MeshRenderer>().SharedMaterials = [material, material];
            var controller = model.AddComponent<MrtController>();
            (controller.dependOnDOF, controller.ppEffected) = (dependOnDOF, true);
            model.SetActive(true);
            return controller;
        }

        // Depth of field is not on yet, so this controller must not switch the target on, even
        // after a full frame.
        var blurred = Model("Blurred", dependOnDOF: true);
        host.Step();
        Assert.False(Asset.SupportsMrt);
        var first = Model("First");
        var second = Model("Second");
        Assert.True(Asset.SupportsMrt);
        // The 7 is a marker: it survives the first frame after activation and is overwritten with
        // 0 in the second, which pins down when the controllers write to their materials.
        material.SetFloat(MrtController.MRT_Types, 7);
        host.Step();
        Assert.Equal(7, material.GetFloat(MrtController.MRT_Types));
        host.Step();
        Assert.Equal([material], first.materials);
        Assert.Equal(0, material.GetFloat(MrtController.MRT_Types));

        GameContext.DepthOfFieldEnabled = true;
        host.Step();
        Assert.Contains(blurred, MrtController.instanceList);
        // With both plain controllers gone, only the depth of field controller keeps the target
        // on, so disabling it is what finally turns the target off.
        first.Enabled = false;
        second.Enabled = false;
        Assert.True(Asset.SupportsMrt);
        blurred.Enabled = false;
        Assert.False(Asset.SupportsMrt);
    }
}
