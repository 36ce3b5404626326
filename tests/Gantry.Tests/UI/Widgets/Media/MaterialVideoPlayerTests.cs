/*
 * Plays real media through the material video widget and checks its state, its image and its
 * player. VideoWidgetGame supplies the widget, the Lua state and the count of end callbacks.
 * Playback starts over several steps, so the tests call PlayVideo and then step the game until the
 * state or value they need appears, asserting that the wait succeeded.
 */
using Gantry.Audio;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Loop;
using Gantry.Engine.Video;
using Gantry.Tests.Util;
using Gantry.UI.Widgets.Media;
using State = Gantry.UI.Widgets.Media.UIVideoPlayer.State;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>The material video widget: its material, the time scale and music volume, and hiding at the end.</summary>
public sealed class MaterialVideoPlayerTests(VideoWidgetMedia media) : IClassFixture<VideoWidgetMedia>, IDisposable
{
    private readonly VideoWidgetGame game = new(media);

    public void Dispose() => game.Dispose();

    [ToolFact("ffmpeg", "ffprobe")]
    public void The_picture_reaches_the_image_through_the_video_material_and_the_image_hides_at_the_end()
    {
        var widget = game.NewMaterialWidget();
        game.Lua.SetPath("video", widget);

        game.Lua.DoString("""video:PlayVideo("video/a.mp4", onEnd)""");
        // The material is in place at once, but the image stays hidden until playback starts, so
        // no empty picture is shown.
        Assert.False(widget.VideoImg!.Enabled);
        Assert.Same(widget.alphaPackedMaterial, widget.VideoImg.Material);
        Assert.Equal(BuiltinShaders.VideoAlphaPacked, widget.alphaPackedMaterial!.Shader.Name);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));
        Assert.True(widget.VideoImg.Enabled);
        // Waited for separately, since the Playing state alone does not promise that a frame has
        // reached the material.
        Assert.True(game.StepUntil(() => widget.alphaPackedMaterial.GetTexture(ApplyToMaterial.TextureProperty) is not null));
        Assert.Same(widget.player!.Texture, widget.alphaPackedMaterial.GetTexture(ApplyToMaterial.TextureProperty));
        Assert.True(game.StepUntil(() => game.Ends > 0));

        Assert.Equal(1, game.Ends);
        Assert.Equal(State.Idle, widget.curState);
        Assert.False(widget.VideoImg.Enabled);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void It_plays_at_the_time_scale_with_the_music_volume()
    {
        AudioHub.Instance!.Init();
        // The volume is set under the widget's own music type before playing, and the player is
        // expected to take it over unchanged.
        AudioHub.Instance!.SetAudioVolume(0.3f, MaterialVideoPlayer.MusicVolumeType);
        Time.TimeScale = 2;
        var widget = game.NewMaterialWidget();

        widget.PlayVideo("video/a.mp4", null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));

        Assert.Equal(2, widget.GetPlaybackRate());
        Assert.Equal(0.3f, widget.player!.Control!.Volume);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void Looping_keeps_it_playing_past_the_end()
    {
        var widget = game.NewMaterialWidget();
        widget.PlayVideo("video/short/short.m3u8", null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));

        widget.LoopVideo(true);
        var latest = 0.0;
        Assert.True(game.StepUntil(() =>
        {
            var now = widget.player!.Control!.CurrentTime;
            // A drop of more than a second counts as a restart, for example from 2.9 to 0.1 in
            // this 3 second clip; a slight step back does not. As latest starts at 0, the first
            // reading cannot count as one.
            var wrapped = now < latest - 1;
            latest = now;
            return wrapped;
        }));

        Assert.Equal(State.Playing, widget.curState);
        Assert.True(widget.player!.Control!.Looping);
    }

    [Fact]
    public void Mirroring_flips_the_image_only_across()
    {
        var widget = game.NewMaterialWidget();
        // Three different values show which axes are touched: X becomes -1 or 1 whatever it was,
        // rather than -2 or 2, while Y and Z are kept.
        widget.VideoImg!.Transform.LocalScale = new System.Numerics.Vector3(2, 3, 4);

        widget.MirrorVideo(true);
        Assert.Equal(new System.Numerics.Vector3(-1, 3, 4), widget.VideoImg.Transform.LocalScale);
        widget.MirrorVideo(false);
        Assert.Equal(new System.Numerics.Vector3(1, 3, 4), widget.VideoImg.Transform.LocalScale);
    }
}
