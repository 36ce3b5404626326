/*
 * Plays real clips through the video widget, mostly from Lua, and checks its state, picture,
 * subtitles and sound. Each test gets a fresh game over a media package shared by the class. It
 * makes a widget, starts a video and steps the host until a condition holds, so playback advances
 * only as frames are stepped. The Lua globals "ends" and "texts", read through the game, record
 * what the script's callbacks received. Tests that decode a video need ffmpeg and ffprobe, while
 * the plain facts and theories do without them.
 */
using Gantry.Audio;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Video;
using Gantry.Tests.Util;
using Gantry.UI.Widgets.Media;
using State = Gantry.UI.Widgets.Media.UIVideoPlayer.State;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>The video widget driven by a script: playing, its end, alpha packing, subtitles, audio tracks and volume.</summary>
public sealed class UIVideoPlayerTests(VideoWidgetMedia media) : IClassFixture<VideoWidgetMedia>, IDisposable
{
    private readonly VideoWidgetGame game = new(media);

    public void Dispose() => game.Dispose();

    [ToolFact("ffmpeg", "ffprobe")]
    public void An_indexed_video_plays_from_the_package_to_one_end_callback_and_keeps_its_last_picture()
    {
        var widget = Scripted(game.NewWidget());

        // The index finds "video/a.mp4" despite the capitals, while videoUrl below keeps the path
        // as the script wrote it.
        game.Lua.DoString("""video:PlayVideo("Video/A.mp4", onEnd)""");
        Assert.Equal(State.Loading, widget.curState);
        Assert.False(widget.display!.Enabled);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));
        Assert.True(widget.display.Enabled);
        // The clip is red for its first second and blue for the next two, so 1.5 s lies well
        // inside the blue part.
        Assert.True(game.StepUntil(() => widget.player!.Control!.CurrentTime > 1.5));
        var picture = widget.display.ShownTexture!;
        Assert.True(picture.GetPixel(0, 0).B > 0.8f, "blue expected after the first second");
        Assert.True(game.StepUntil(() => game.Ends > 0));
        // Extra frames after the end, so that a second end callback would be counted.
        game.Host.Step(10);

        Assert.Equal(1, game.Ends);
        Assert.Equal(State.Idle, widget.curState);
        Assert.Equal("Video/A.mp4", widget.videoUrl);
        Assert.True(widget.display.Enabled);
        Assert.Same(picture, widget.display.ShownTexture);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_script_plays_the_gallery_clip_collects_its_subtitles_and_hears_its_end()
    {
        Scripted(game.NewWidget());

        game.Lua.DoString($$"""
            video:PlayVideo("{{VideoWidgetMedia.GalleryClip}}", onEnd)
            video:SetVideoSubtitleCallback(onText, "")
            """);
        Assert.True(game.StepUntil(() => game.Ends > 0));

        // Empty texts are filtered out, since the callback also receives them, as the disabling
        // test below shows.
        Assert.Equal(["Red, green, blue and yellow", "A 440 Hz tone plays along", "The clip starts again after its end"], game.Texts.Where(text => text.Length > 0));
        Assert.Equal(1, game.Ends);
    }

    [ToolTheory("ffmpeg", "ffprobe")]
    [InlineData("video/wide.mp4", 0)]
    [InlineData("video/tall.mp4", 1)]
    [InlineData("video/packed.mp4", 1)]
    public void AlphaPack_is_set_by_the_pictures_aspect(string path, float alphaPack)
    {
        var widget = game.NewWidget();

        widget.PlayVideo(path, null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));

        // Expected 0 for 1920 x 1080, and 1 for 1080 x 1920 and 1920 x 2160, whose width to height
        // ratios are about 1.78, 0.56 and 0.89. The hint asserted next is the same in all three
        // cases.
        Assert.Equal(alphaPack, widget.display!.DefaultMaterial.GetFloat(BuiltinShaders.AlphaPackProperty));
        Assert.Equal(AlphaPacking.TopBottom, widget.player!.FallbackHints.AlphaPacking);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void Subtitles_beside_the_video_pass_their_middle_part_and_keep_coming_after_a_hide_and_show()
    {
        var widget = Scripted(game.NewWidget());
        game.Lua.DoString("""video:PlayVideo("video/a.mp4", onEnd) video:SetVideoSubtitleCallback(onText, "")""");
        // Past 1 s the cues at 0.1 s and 0.6 s have both been shown, and the one at 2 s is still
        // to come.
        Assert.True(game.StepUntil(() => widget.player!.Control!.CurrentTime > 1));
        Assert.Contains("y", game.Texts);
        Assert.Contains("whole line", game.Texts);
        Assert.DoesNotContain("x|y|z", game.Texts);

        // Hidden and shown again before the cue at 2 s, so "shown" can only arrive if the widget
        // listens again after being enabled.
        widget.SceneObject.SetActive(false);
        game.Host.Step(3);
        widget.SceneObject.SetActive(true);
        Assert.True(game.StepUntil(() => game.Ends > 0));

        Assert.Equal("shown", game.Texts.Last(text => text.Length > 0));
        // "lost" stands under a malformed timing line, so that cue must be dropped without
        // stopping the one after it.
        Assert.DoesNotContain("lost", game.Texts);
    }

    [Fact]
    public void Scripts_run_the_disabling_and_enabling_steps_which_stop_and_resume_listening()
    {
        var widget = Scripted(game.NewWidget());
        // The package holds no such file, so nothing is decoded and this test runs without ffmpeg.
        // Only the listener and callback handling matter here.
        widget.PlayVideo("video/none.mp4", null);
        var events = widget.player!.Events;
        game.Lua.DoString("""video:SetVideoSubtitleCallback(onText, "")""");

        game.Lua.DoString("video:OnDisable()");
        Assert.Equal(0, events.ListenerCount);
        game.Lua.DoString("video:OnEnable()");
        Assert.Equal(1, events.ListenerCount);
        Assert.Equal(["", ""], game.Texts);
    }

    [ToolTheory("ffmpeg", "ffprobe")]
    [InlineData("FRENCH", "french", null)]
    [InlineData("german", "English", null)]
    public void A_waiting_audio_track_is_chosen_by_name_ignoring_case_and_then_cleared(string asked, string active, string? waiting)
    {
        var widget = game.NewWidget();

        widget.SetAudioTrack(asked);
        widget.PlayVideo("video/a.mp4", null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));

        // "FRENCH" matches the track "french", while "german" matches none and leaves the first
        // track, "English", active. The waiting name is cleared either way, so it cannot apply to
        // a later video.
        Assert.Equal(active, widget.player!.ActiveAudioTrack!.Name);
        Assert.Equal(waiting, widget.audioTrackName);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_track_chosen_while_playing_changes_the_sound_at_once()
    {
        var widget = game.NewWidget();
        widget.PlayVideo("video/a.mp4", null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));
        // Measured before the switch, as the base of the ratio. The tones have amplitudes 0.1 and
        // 0.8, so the expected ratio is 8, and 6 to 10 leaves room for lossy encoding.
        var quiet = NextLoudness();

        widget.SetAudioTrack("French");

        Assert.InRange(NextLoudness() / quiet, 6, 10);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void The_video_takes_the_hubs_volume_and_is_silent_without_focus()
    {
        AudioHub.Instance!.Init();
        AudioHub.Instance!.SetAudioVolume(0.5f, UIVideoPlayer.VideoVolumeType);
        var widget = game.NewWidget();
        widget.PlayVideo("video/a.mp4", null);
        Assert.True(game.StepUntil(() => widget.curState == State.Playing));
        Assert.Equal(0.5f, widget.player!.Control!.Volume);

        game.Host.Application.SetFocus(false);
        // Steps are needed after a focus change before the player's volume is compared. The hub's
        // 0.5 must come back by itself when focus returns.
        game.Host.Step(2);
        Assert.Equal(0, widget.player.Control.Volume);

        game.Host.Application.SetFocus(true);
        game.Host.Step(2);
        Assert.Equal(0.5f, widget.player.Control.Volume);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_file_that_is_no_video_ends_in_the_end_callback_with_the_decoders_message()
    {
        var widget = Scripted(game.NewWidget());

        game.Lua.DoString("""video:PlayVideo("video/text.mp4", onEnd)""");
        Assert.True(game.StepUntil(() => game.Ends > 0));
        // Further frames would reveal an end callback that is repeated after the failure.
        game.Host.Step(5);

        Assert.Equal(1, game.Ends);
        Assert.Equal(State.Idle, widget.curState);
        Assert.Contains(game.Errors, error => error.StartsWith("Video \"video/text.mp4\" cannot play: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_a_play_request_does_nothing()
    {
        // Built by hand because NewWidget would add a display. The state still becomes Loading,
        // but no end callback comes, unlike for a refused path or a broken file.
        var widget = Scripted(new Engine.Scene.SceneObject("Bare").AddComponent<UIVideoPlayer>());
        widget.SceneObject.AddComponent<MediaPlayer>();

        game.Lua.DoString("""video:PlayVideo("video/a.mp4", onEnd)""");
        game.Host.Step(3);

        Assert.Equal(0, game.Ends);
        Assert.Equal(State.Loading, widget.curState);
        // The pattern also checks that Lua returned a number as a double: anything else becomes -1
        // and fails.
        Assert.Equal(1, game.Lua.DoString("return video:GetPlaybackRate()")[0] is double rate ? rate : -1);
    }

    [Fact]
    public void The_shared_placeholder_has_the_colour_of_the_widget_that_made_it()
    {
        var first = game.NewWidget("First");
        var second = game.NewWidget("Second");
        // Both colours are set before either widget plays, so what decides is the order of
        // playing: the first makes the shared texture in red and the second reuses it, its green
        // ignored.
        first.SetInitTextureColor(1, 0, 0, 1);
        second.SetInitTextureColor(0, 1, 0, 1);

        first.PlayVideo("video/none.mp4", null);
        second.PlayVideo("video/none.mp4", null);

        Assert.Same(UIVideoPlayer.initTexture, second.display!.DefaultTexture);
        Assert.Same(first.display!.DefaultTexture, second.display.DefaultTexture);
        Assert.Equal(new Color(1, 0, 0, 1), UIVideoPlayer.initTexture!.GetPixel(0, 0));
    }

    /// <summary>
    /// With two bars the part between them is shown, with one bar the part after it, and without a
    /// bar the whole line.
    /// </summary>
    [Theory]
    [InlineData("x|y|z", "y")]
    [InlineData("x|y", "y")]
    [InlineData("|", "")]
    [InlineData("no bar", "no bar")]
    [InlineData("", "")]
    public void A_subtitle_line_shows_its_middle_part(string line, string shown) => Assert.Equal(shown, UIVideoPlayer.MiddlePart(line));

    /// <summary>
    /// Publishes the widget as the Lua global "video", which the scripts in these tests call, and
    /// returns it so that creation and publishing fit in one expression.
    /// </summary>
    private UIVideoPlayer Scripted(UIVideoPlayer widget)
    {
        game.Lua.SetPath("video", widget);
        return widget;
    }

    /// <summary>
    /// Mean absolute sample of the newest sound stream as a fraction of full scale. Clearing the
    /// stream first keeps sound from before a track change out of the average, and the wait makes
    /// sure there are samples to average.
    /// </summary>
    private double NextLoudness()
    {
        var stream = game.Sound.Streams[^1];
        stream.Clear();
        Assert.True(game.StepUntil(() => stream.Samples.Count > 9600));
        return stream.Samples.Average(sample => Math.Abs((double)sample)) / short.MaxValue;
    }
}
