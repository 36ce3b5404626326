/*
 * Checks how ParticleTexture components show particle effects in raw images through cameras and
 * textures held by ParticleTextureManager. A component registers on the frame after it is enabled,
 * and the manager gives users with the same size and system names one counted context. The first
 * user's effect plays and is drawn on a layer of its own; disabling a component gives its share
 * back, and the last release frees the context. Shown builds the images, and the tests step the
 * host before looking at the contexts.
 */
using System.Numerics;
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.UI.Widgets.Particles;
using Gantry.Util;

namespace Gantry.Tests.UI.Widgets.Particles;

/// <summary>
/// The test framework makes a new instance for each test, so each one has its own host and expects
/// to begin with no contexts.
/// </summary>
public sealed class ParticleTextureTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera uiCamera;

    /// <summary>
    /// An orthographic size of 360 is half the 720-pixel height, so one world unit covers one
    /// pixel. The screen size is set before UpdateScreenResolution so that the refresh works from
    /// the new size.
    /// </summary>
    public ParticleTextureTests()
    {
        host.Application.Screen.UpdateSize(1280, 720);
        ScreenUtils.UpdateScreenResolution();
        uiCamera = new SceneObject("Camera2D").AddComponent<Camera>();
        uiCamera.Orthographic = true;
        uiCamera.OrthographicSize = 360;
        uiCamera.CullingMask = 1 << GameConfig.UILayer;
        uiCamera.Transform.Position = new Vector3(0, 0, -100);
    }

    private static ParticleTextureManager Manager => ParticleTextureManager.Instance!;

    public void Dispose() => host.Dispose();

    /// <summary>A raw image of that size whose child "Effect" holds systems of those names.</summary>
    private static ParticleTexture Shown(string name, float width, float height, params string[] systems)
    {
        var holder = new SceneObject(name, withRect: true);
        // Kept inactive while it is built, so the component is not enabled before its particle
        // field and its raw image are in place.
        holder.SetActive(false);
        var rect = holder.RectTransform!;
        // With both anchors on one point, SizeDelta is the size of the rectangle itself, whatever
        // the parent measures.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(width, height);
        holder.AddComponent<RawImage>();
        var effect = new SceneObject("Effect");
        effect.Transform.SetParent(holder.Transform, keepWorldPose: false);
        foreach (var system in systems)
        {
            var node = new SceneObject(system);
            node.Transform.SetParent(effect.Transform, keepWorldPose: false);
            node.AddComponent<ParticleSystem>();
            node.AddComponent<ParticleSystemRenderer>();
        }
        var shown = holder.AddComponent<ParticleTexture>();
        shown.particle = effect;
        holder.SetActive(true);
        return shown;
    }

    /// <summary>
    /// One flag for each system under the effect, so comparing with a list checks the number of
    /// systems too.
    /// </summary>
    private static bool[] Playing(ParticleTexture shown) => [.. ParticleSystem.AtOrBelow(shown.particle!).Select(system => system.IsPlaying)];

    [Fact]
    public void Images_of_one_size_showing_systems_of_the_same_names_share_one_camera_and_texture_and_only_the_first_plays()
    {
        var first = Shown("First", 200, 100, "Sparks", "Glow");
        // The same names in the opposite order, so sharing must not depend on the order of the
        // children.
        var second = Shown("Second", 200, 100, "Glow", "Sparks");
        // Enabling alone registers nothing; the context appears with the step below.
        Assert.Empty(Manager.Contexts);

        host.Step();

        var context = Assert.Single(Manager.Contexts).Value;
        Assert.Equal(2, context.count);
        Assert.Same(context.renderTexture.ColorTexture, first.image!.Texture);
        Assert.Same(first.image.Texture, second.image!.Texture);
        Assert.Equal((200, 100), (context.renderTexture.Width, context.renderTexture.Height));
        Assert.Equal([true, true], Playing(first));
        // The second image shows the shared texture, so its own systems need not run.
        Assert.Equal([false, false], Playing(second));
        // The whole effect is moved to the particle layer, children included, since the camera's
        // mask holds that layer alone.
        Assert.All(first.particle!.GetComponentsInChildren<Transform>(), t => Assert.Equal(GameConfig.ParticleRTLayer, t.SceneObject.Layer));

        var camera = context.camera;
        // The last part of the name is that of the effect object, which Shown always calls
        // "Effect".
        Assert.Equal("_ParticleCamera_Effect", camera.Name);
        Assert.Same(uiCamera, context.originalCamera);
        Assert.Equal(1 << GameConfig.ParticleRTLayer, camera.CullingMask);
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 0)), (camera.ClearFlags, camera.BackgroundColor));
        Assert.Same(context.renderTexture, camera.TargetTexture);
        // One texture pixel covers one screen pixel: 360 world units for 720 pixels, so 50 for 100.
        Assert.Equal(50f, camera.OrthographicSize, 3);
        // The camera is placed over the effect of the first user, the one that plays.
        Assert.Equal(first.particle!.Transform.Position.X, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void Another_size_or_other_names_get_their_own_camera_and_texture()
    {
        // B differs from A only in size and C only in a system name, so either difference is
        // enough for a separate context. Each image is the first user of its own, so all three
        // play.
        var shown = new[] { Shown("A", 200, 100, "Sparks"), Shown("B", 64, 64, "Sparks"), Shown("C", 200, 100, "Smoke") };
        host.Step();

        Assert.Equal(3, Manager.Contexts.Count);
        Assert.Equal(3, shown.Select(s => s.image!.Texture).Distinct().Count());
        Assert.All(shown, s => Assert.Equal([true], Playing(s)));
    }

    [Fact]
    public void Releasing_the_last_user_frees_the_texture_and_destroys_the_camera_and_the_layers_come_back()
    {
        var first = Shown("First", 200, 100, "Sparks");
        var second = Shown("Second", 200, 100, "Sparks");
        host.Step();
        // The context and its camera object are held here because the entry is gone from Contexts
        // by the time they are checked.
        var context = Assert.Single(Manager.Contexts).Value;
        var cameraObject = context.camera.SceneObject;

        // Disabling takes effect at once, with no step: the count drops from 2 to 1 and the effect
        // returns to layer 0. The camera lives on for the second user.
        first.Enabled = false;
        Assert.Equal(1, context.count);
        Assert.Equal(0, first.particle!.Layer);
        Assert.True(EngineObject.IsAlive(cameraObject));

        // Deactivating the object releases the share just as disabling the component does. The
        // step comes before the checks that camera and texture are destroyed.
        second.SceneObject.SetActive(false);
        host.Step();
        Assert.Empty(Manager.Contexts);
        Assert.False(EngineObject.IsAlive(cameraObject));
        Assert.False(EngineObject.IsAlive(context.renderTexture));
    }

    [Fact]
    public void A_component_disabled_before_the_next_frame_or_without_a_raw_image_registers_nothing()
    {
        var early = Shown("Early", 200, 100, "Sparks");
        // Comes before any step, so the registration that was waiting for the next frame must be
        // dropped.
        early.Enabled = false;
        // Layer 3 differs from the default 0, so disabling a component that never registered would
        // be caught if it wrote a layer back.
        var bare = new SceneObject("Bare", withRect: true) { Layer = 3 };
        var imageless = bare.AddComponent<ParticleTexture>();
        host.Step(2);

        Assert.Empty(Manager.Contexts);
        Assert.False(imageless.isValid);
        imageless.Enabled = false;
        Assert.Equal(3, bare.Layer);
    }

    [Fact]
    public void Under_a_canvas_scaler_the_texture_is_sized_in_screen_pixels()
    {
        var canvas = new SceneObject("Canvas", withRect: true);
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Width and height give the same factor, 1280/1920 and 720/1080, so the result does not
        // depend on which of them the scaler matches.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var shown = Shown("Scaled", 300, 150, "Sparks");
        // Done before the first step, because the texture size is worked out when the component
        // registers.
        shown.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        host.Step();

        // 1280 screen pixels across a 1920-wide design: two thirds.
        Assert.Equal(new Vector2(200, 100), shown.textureSize);
    }

    [Fact]
    public void Only_the_particle_camera_draws_the_effect_into_its_texture()
    {
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Every layer except the particle one. The UI camera draws only its own layer, so just the
        // context's camera can see the effect.
        main.CullingMask = ~(1 << GameConfig.ParticleRTLayer);
        var shown = Shown("Shown", 200, 100, "Sparks");
        host.Step(10);

        var frame = RenderingSystem.For(host.Loop).LastFrame!;
        // Single also fails if the particle camera has no pass in the frame or more than one.
        var particlePass = frame.Passes.Single(pass => pass.Camera == Manager.Contexts.Single().Value.camera);
        Assert.Same(Manager.Contexts.Single().Value.renderTexture, particlePass.Target);
        Assert.Equal("Sparks", Assert.Single(particlePass.Commands.OfType<DrawRendererCommand>()).Renderer.Name);
        // The effect must not be drawn a second time straight to the screen by another camera.
        Assert.All(frame.Passes.Where(pass => pass != particlePass), pass => Assert.Empty(pass.Commands.OfType<DrawRendererCommand>()));
        Assert.NotNull(shown.image);
    }
}
