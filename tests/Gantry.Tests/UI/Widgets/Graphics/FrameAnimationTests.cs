/*
 * Checks two frame players: UIFrameAni, which steps sprites on an Image, and
 * UISequenceFramePlayer, which steps textures on a RawImage and calls back at its last frame. For
 * the first, FrameAni builds the player and ShownAt steps the host and samples the sprite's name
 * at given times. The sequence test steps the host itself and tells the textures apart by their
 * first pixel byte.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class FrameAnimationTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static UIFrameAni FrameAni(int frames, bool loop, bool autoPlay = true)
    {
        var holder = new SceneObject("Frames", withRect: true);
        // Inactive during setup, so the frames, Loop and AutoPlay are in place when the player is
        // first enabled.
        holder.SetActive(false);
        holder.AddComponent<Image>();
        var ani = holder.AddComponent<UIFrameAni>();
        // The sprites share one white texture, so the name is what tells them apart.
        ani.SpriteFrames = [.. Enumerable.Range(0, frames).Select(i => Sprite.FromTexture(Texture.White, name: "F" + i))];
        (ani.Loop, ani.AutoPlay) = (loop, autoPlay);
        holder.SetActive(true);
        return ani;
    }

    /// <summary>The sprite shown at each of <paramref name="seconds"/>, stepping 60 frames a second.</summary>
    private List<string?> ShownAt(UIFrameAni ani, params float[] seconds)
    {
        var shown = new List<string?>();
        var elapsed = 0f;
        foreach (var at in seconds)
        {
            // The times count from the start of the call, and elapsed runs on from one sample to
            // the next. The small margin keeps rounding in the sum of 1/60 s steps from adding a
            // frame.
            for (; elapsed < at - 1e-4f; elapsed += 1 / 60f) fixture.Host.Step();
            shown.Add(ani.GetComponent<Image>()!.Sprite?.Name);
        }
        return shown;
    }

    /// <summary>
    /// At 5 FPS a step takes 13 frames, about 0.217 s, so the fourth comes at about 0.87 s. The
    /// sample at 0.94 s is therefore F0 again when looping and still F3 when not.
    /// </summary>
    [Theory]
    [InlineData(5f, false, new[] { "F0", "F1", "F2", "F3", "F3", "F3" })]
    [InlineData(5f, true, new[] { "F0", "F1", "F2", "F3", "F0", "F1" })]
    // At 60 frames a second a step at 10 FPS takes 7 frames, as the count restarts from 0 after each step.
    [InlineData(10f, true, new[] { "F0", "F2", "F0", "F2", "F0", "F1" })]
    public void Frames_step_at_their_rate_and_stop_on_the_last_or_wrap_when_looping(float fps, bool loop, string[] expected)
    {
        var ani = FrameAni(4, loop);
        ani.FPS = fps;

        // A step needs a little more than 1 / FPS, so sample midway between steps.
        Assert.Equal(expected, ShownAt(ani, 0.1f, 0.31f, 0.52f, 0.73f, 0.94f, 1.15f));
        Assert.Equal(loop, ani.IsPlaying);
    }

    [Fact]
    public void Reverse_from_the_first_frame_wraps_to_the_last_when_looping_and_stops_otherwise()
    {
        var looping = FrameAni(4, loop: true);
        looping.PlayReverse();
        Assert.Equal(["F0", "F3", "F2"], ShownAt(looping, 0.1f, 0.31f, 0.52f));

        var once = FrameAni(4, loop: false);
        once.PlayReverse();
        // At 0.31 s a first step has been due; with no frame before F0, the player stops there.
        ShownAt(once, 0.31f);
        Assert.False(once.IsPlaying);
        Assert.Equal("F0", once.GetComponent<Image>()!.Sprite?.Name);
    }

    [Fact]
    public void Frames_from_an_atlas_keep_their_order_and_a_missing_name_is_an_empty_frame()
    {
        var ani = FrameAni(0, loop: false, autoPlay: false);

        ani.InitSprits("icons", ["coin", "nothing", "star"]);

        // The missing name keeps its place as a null, so the frames after it do not move up.
        Assert.Equal(["coin", null, "star"], ani.SpriteFrames.Select(s => s?.Name));
    }

    [Fact]
    public void A_sequence_steps_on_the_unscaled_fixed_clock_skips_a_missing_frame_and_calls_back_once_at_its_last()
    {
        Engine.Loop.Time.FixedDeltaTime = 0.02f;
        // Half speed tells the clocks apart: on scaled time each 0.1 s step would take 0.2 s.
        Engine.Loop.Time.TimeScale = 0.5f;
        var holder = new SceneObject("Sequence", withRect: true);
        var image = holder.AddComponent<RawImage>();
        var player = holder.AddComponent<UISequenceFramePlayer>();
        var calls = new List<float>();
        player.SetImages("ultra", 5, () => calls.Add(Engine.Loop.Time.FixedUnscaledElapsed));
        // Of the five images asked for, ultra2.png is missing and is left out with a warning,
        // which is why the red values below go from 1 to 3.
        Assert.Equal(4, player.Frames.Count);
        Assert.Contains(fixture.Log.Warnings, w => w.Message.Contains("ultra2.png", StringComparison.Ordinal));

        fixture.Host.Step();
        player.Play();
        var shown = new List<(float At, int Red)>();
        var start = Engine.Loop.Time.UnscaledElapsed;
        // 40 frames of 1/60 s are about 0.67 s, while the last texture is due about 0.4 s after
        // the first.
        for (var frame = 0; frame < 40; frame++)
        {
            fixture.Host.Step();
            // Records a texture when its first byte differs from the last one noted, so the list
            // holds the changes and their times.
            if (image.Texture is { } texture && (shown.Count == 0 || shown[^1].Red != texture.Pixels[0]))
                shown.Add((MathF.Round(Engine.Loop.Time.UnscaledElapsed - start, 2), texture.Pixels[0]));
        }

        Assert.Equal([0, 1, 3, 4], shown.Select(s => s.Red));
        // Frame 0 stays two steps of 0.1 s, the later ones one step each.
        Assert.Equal(0.2f, shown[1].At - shown[0].At, 1);
        Assert.Equal(0.1f, shown[2].At - shown[1].At, 1);
        Assert.Single(calls);
        Assert.False(player.isPlaying);
    }
}
