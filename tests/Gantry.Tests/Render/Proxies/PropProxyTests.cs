/*
 * Tests the component that pushes inspector-style values from its items into the pipeline asset,
 * the main camera and post-processing volumes. An item names a kind, which selects the behaviour
 * that does the pushing, and carries two vectors whose meaning depends on that kind. The tests set
 * up an item, step the headless host and read the targets back. Log messages are collected as
 * well, since a kind without a behaviour is reported through the log.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Pipeline;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Render;
using Gantry.Render.Proxies;

namespace Gantry.Tests.Render.Proxies;

public sealed class PropProxyTests : IDisposable
{
    // Written over the pushed values between frames: still there afterwards means nothing was pushed.
    private const float Untouched = 77;

    private readonly HeadlessHost host = new();
    private readonly List<string> errors = [];

    public PropProxyTests()
    {
        FrameworkRenderFeatures.Install();
        // Subscribed before a test creates a proxy, because adding the component can already log
        // an error.
        EngineLog.Logged += Keep;
    }

    public void Dispose()
    {
        // The log event is static, so a handler left attached would keep this instance alive and
        // collect messages from later tests.
        EngineLog.Logged -= Keep;
        host.Dispose();
    }

    private void Keep(LogEntry entry)
    {
        // The lock keeps the list intact if entries are logged from more than one thread.
        lock (errors) errors.Add(entry.Message);
    }

    private static RenderPipelineAsset Asset => RenderingSystem.Current.PipelineAsset;

    /// <summary>
    /// Adding the component already looks up a behaviour for the default kind, so the change
    /// handler has to be called after the fields are assigned to pick the behaviour for the new
    /// kind.
    /// </summary>
    private static PropProxy Proxy(PropProxyBehaviourType kind, Vector4 data1, Vector4 data2 = default, Volume? volume = null)
    {
        var proxy = new SceneObject("Proxy").AddComponent<PropProxy>();
        (proxy.item1.behaviourType, proxy.item1.enable, proxy.item1.data1, proxy.item1.data2, proxy.item1.volume) = (kind, true, data1, data2, volume);
        proxy.item1.OnBehaviourTypeChanged();
        return proxy;
    }

    [Fact]
    public void An_item_is_pushed_once_for_constant_values_and_again_only_for_a_change_above_the_tolerance()
    {
        var proxy = Proxy(PropProxyBehaviourType.Shadow, new Vector4(40, 1, 0, 0));
        var pushes = new List<float>();
        // Overwrites the target with the marker, runs one frame and records what is left, so a
        // recorded 77 stands for a frame without a push.
        void Frame()
        {
            Asset.ShadowDistance = Untouched;
            host.Step();
            pushes.Add(Asset.ShadowDistance);
        }

        Frame();
        Frame();
        // A difference of 1e-6 in one component is below the tolerance, so this frame must not
        // push.
        proxy.item1.data1 = new Vector4(40, 1, 0, 1e-6f);
        Frame();
        // Swapping the attached data object is not a value change either, so the marker survives
        // again.
        proxy.item1.behaviorData = new SceneObject("Else").AddComponent<Volume>();
        Frame();
        proxy.item1.data1 = new Vector4(42, 1, 0, 1e-6f);
        Frame();
        // The distance changes to 50 together with the disabling, which shows that a disabled item
        // does not push even when its values differ.
        proxy.item1.enable = false;
        proxy.item1.data1 = new Vector4(50, 1, 0, 0);
        Frame();

        Assert.Equal([40f, Untouched, Untouched, Untouched, 42f, Untouched], pushes);
    }

    [Fact]
    public void The_shadow_item_switches_shadows_and_the_main_cameras_culling_sphere_and_box()
    {
        // The camera carries the main camera tag because the shadow item is given no camera and
        // has to find it.
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var data = main.SceneObject.AddComponent<CameraPipelineData>();
        var sphere = new Vector4(1, 2, 3, 9);
        var proxy = Proxy(PropProxyBehaviourType.Shadow, new Vector4(30, 0, 1, 1), sphere);

        host.Step();
        Assert.Equal((ShadowLevel.Off, sphere, true), (GameContext.RenderShadowLevel, data.CustomCullingSphere, data.ShowCullingBox));

        // The last three components flip from (0, 1, 1) to (1, 0, 0): shadows come on, and the
        // sphere and box are removed from the camera. The item itself keeps its sphere data.
        proxy.item1.data1 = new Vector4(30, 1, 0, 0);
        host.Step();
        Assert.Equal((true, null, false), (GameContext.ShadowsOn, data.CustomCullingSphere, data.ShowCullingBox));
        Assert.Equal(sphere, proxy.item1.customCullingSphereData);
    }

    [Fact]
    public void Volume_items_set_their_effect_on_their_volume_and_without_one_change_nothing()
    {
        var volume = new SceneObject("Look").AddComponent<Volume>();
        volume.Profile = new VolumeProfile("Look");
        Proxy(PropProxyBehaviourType.Bloom, new Vector4(0.8f, 2, 0.5f, 0), new Vector4(1, 0.5f, 0.5f, 1), volume);
        var vignette = Proxy(PropProxyBehaviourType.Vignette, new Vector4(0.4f, 0.6f, 0.3f, 0.5f), new Vector4(0, 0, 1, 1), volume);
        // This item asks for an intensity of 9 but has no volume, so the shared profile must still
        // show the 2 from the first bloom item.
        Proxy(PropProxyBehaviourType.Bloom, new Vector4(0.8f, 9, 0.5f, 0));

        host.Step();

        // Threshold comes from the first component of the first vector and intensity from the
        // second; the tint is the second vector.
        Assert.True(volume.Profile.TryGet<Bloom>(out var bloom) && bloom is { Active: true, Intensity.Value: 2f, Threshold.Value: 0.8f });
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), bloom.Tint.Value);
        // For the vignette the first vector holds the centre in its first two components and the
        // intensity in the third, while the colour comes from the second vector.
        Assert.True(volume.Profile.TryGet<Vignette>(out var edge) && edge is { Intensity.Value: 0.3f, Rounded.Value: true });
        Assert.Equal((new Vector2(0.4f, 0.6f), new Color(0, 0, 1)), (edge.Center.Value, edge.Color.Value));
        Assert.Equal(vignette.item1.volume, volume);
    }

    [Fact]
    public void An_item_of_a_kind_without_a_pusher_is_reported_and_never_pushed()
    {
        var proxy = new SceneObject("Proxy").AddComponent<PropProxy>();

        // A new proxy's items start with the kind None, so adding the component is enough to log
        // the message. The comparison is against whole messages, so the wording must match
        // exactly.
        Assert.Contains("[PropProxyItem] 找不到None对应的类", errors);
        Assert.All(proxy.ForeachItems(), item => Assert.Null(item.behavior));
        // 42 is not a named kind, and an enum value without a name prints as its number, which is
        // why the message contains 42.
        proxy.item2.behaviourType = (PropProxyBehaviourType)42;
        proxy.item2.OnBehaviourTypeChanged();
        Assert.Contains("[PropProxyItem] 找不到42对应的类", errors);
    }
}
