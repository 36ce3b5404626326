/*
 * Checks the life of a render texture: its buffers appear when something is drawn into it, can be
 * read back as pixels, and are gone after Release or Destroy. Drawing goes through Camera.Render
 * or Graphics.Blit, and the results are read on the CPU with ToTexture. The host supplies a
 * recording backend, whose frame count tells a single render from a real frame.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cast holds because a headless host runs on a RecordingBackend, and it throws if that
    /// changes.
    /// </summary>
    private RecordingBackend Recorder => (RecordingBackend)RenderingSystem.For(host.Loop).Backend;

    [Fact]
    public void A_camera_rendered_once_clears_its_target_without_counting_as_a_frame_even_when_disabled()
    {
        var target = new RenderTexture(4, 2, "Shot");
        var camera = new SceneObject("ShotCamera").AddComponent<Camera>();
        camera.TargetTexture = target;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(1, 0, 0, 0.5f);
        camera.Enabled = false;
        host.Step();
        // Taken after the step, so only Render could change the count from here on.
        var frames = Recorder.FrameCount;

        camera.Render();

        Assert.Equal(frames, Recorder.FrameCount);
        Assert.True(target.IsCreated);
        var picture = target.ToTexture();
        // Alpha 0.5 is 127.5 of 255 and rounds up to 128. Pixel (3, 1) is the far corner, so the
        // clear must cover the whole 4x2 target.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), picture.GetPixel(3, 1));
        target.Release();
        Assert.False(target.IsCreated);
    }

    [Fact]
    public void A_blit_stretches_the_texture_over_the_target_and_reading_needs_the_same_size()
    {
        var source = new Texture(2, 1, "TwoColours");
        source.SetPixels([new Color(1, 0, 0), new Color(0, 0, 1)]);
        var target = new RenderTexture(4, 2, "Wide");

        Graphics.Blit(source, target);

        var read = target.ToTexture();
        // Each source pixel covers two of the four columns. Columns 1 and 2 lie on either side of
        // the border and must keep pure colours, without mixing.
        Assert.Equal(new Color(1, 0, 0), read.GetPixel(1, 0));
        Assert.Equal(new Color(0, 0, 1), read.GetPixel(2, 1));
        var error = Assert.Throws<ArgumentException>(() => target.ReadPixels(new Texture(2, 2, "Small")));
        Assert.Contains("needs 4x2", error.Message);
        Assert.Throws<NotSupportedException>(() => ScreenCapture.CaptureAsTexture());
    }

    [Fact]
    public void A_destroyed_target_is_refused_instead_of_getting_buffers_nothing_frees()
    {
        var target = new RenderTexture(4, 2, "Gone");
        // The blit makes the target create its buffers, so Destroy has something to free.
        Graphics.Blit(new Texture(1, 1, "Dot"), target);
        EngineObject.Destroy(target);
        Assert.False(target.IsCreated);

        Assert.Throws<ObjectDisposedException>(() => Graphics.Blit(new Texture(1, 1, "Dot"), target));
        Assert.Throws<ObjectDisposedException>(() => target.ReadPixels(new Texture(4, 2, "Copy")));
        Assert.Throws<ObjectDisposedException>(() => target.Create());
        // The refused calls must not have brought the buffers back.
        Assert.False(target.IsCreated);
    }
}
