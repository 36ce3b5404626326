/*
 * Checks SRT parsing and time lookup on one shared sample text, then plays a media file with that
 * text side-loaded and records each subtitle change. The parsing tests work on strings alone. The
 * playback test needs a stepped HeadlessHost and writes its SRT file into the fixture's temp
 * folder, which the fixture deletes with everything in it.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Video;

namespace Gantry.Engine.Tests.Video;

/// <summary>Reading SRT files, the text at a time, and subtitle changes during playback.</summary>
public sealed class SubtitleTests(VideoMedia media) : IClassFixture<VideoMedia>
{
    /// <summary>
    /// The third block's end time cannot be read, and the gaps between cues, such as 0.8 to 1.0 s,
    /// are where an empty text is expected.
    /// </summary>
    private const string Srt = """
        1
        00:00:00,200 --> 00:00:00,800
        first|line

        2
        00:00:01,000 --> 00:00:02,500
        second
        two rows

        3
        00:00:03 --> broken
        skipped

        4
        00:00:03,000 --> 00:00:03,500
        fourth
        """;

    /// <summary>
    /// A cue includes its start and excludes its end: 0.2 already shows the first cue, while 0.8
    /// shows nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1, "")]
    [InlineData(0.2, "first|line")]
    [InlineData(0.8, "")]
    [InlineData(1.5, "second\ntwo rows")]
    [InlineData(3.2, "fourth")]
    public void The_text_at_a_time_is_the_cue_shown_then(double seconds, string expected) =>
        Assert.Equal(expected, new SubtitleTrack(SrtReader.Read(Srt)).TextAt(seconds));

    [Fact]
    public void A_block_whose_timing_does_not_read_is_skipped_and_the_rest_kept()
    {
        // Neither the byte order mark nor CRLF line ends may spoil the first number or the
        // blank-line split; rows of a cue still come out joined by a bare line feed.
        var cues = SrtReader.Read("\uFEFF" + Srt.ReplaceLineEndings("\r\n"));

        Assert.Equal(["first|line", "second\ntwo rows", "fourth"], cues.Select(cue => cue.Text));
        Assert.Equal((1.0, 2.5), (cues[1].Start, cues[1].End));
    }

    [Fact]
    public void A_timing_in_digits_other_than_ASCII_is_skipped()
    {
        // The first block's start time uses fullwidth digits, which char.IsDigit accepts, so a
        // reader checking digits that way would not skip it here.
        var cues = SrtReader.Read("1\n\uFF10\uFF10:\uFF10\uFF10:\uFF10\uFF11,\uFF10\uFF10\uFF10 --> 00:00:02,000\nwide\n\n2\n00:00:03,000 --> 00:00:04,000\nkept\n");

        Assert.Equal(["kept"], cues.Select(cue => cue.Text));
    }

    [Fact]
    public void Side_loaded_subtitles_change_as_the_media_plays_and_clear_on_close()
    {
        using var host = new HeadlessHost(1f / 30f);
        var srt = media["tracks.srt"];
        File.WriteAllText(srt, Srt);
        var player = new SceneObject("Video").AddComponent<MediaPlayer>();
        var texts = new List<string>();
        player.Events.AddListener((p, type) => { if (type == MediaEventType.SubtitleChange) texts.Add(p.SubtitleText); });

        Assert.True(player.OpenMedia(media["tracks.mp4"], autoPlay: true));
        player.SideloadSubtitles = true;
        Assert.True(player.EnableSubtitles(srt));
        // A missing file is refused, and the subtitles loaded just before keep playing.
        Assert.False(player.EnableSubtitles(media["none.srt"]));
        Assert.True(host.StepUntil(() => player.Control!.CurrentTime > 1.2, TimeSpan.FromSeconds(20)));
        // Closing at about 1.2 s falls inside the second cue (1.0 to 2.5 s), which is what
        // produces the last empty text.
        player.CloseMedia();

        Assert.Equal(["first|line", "", "second\ntwo rows", ""], texts);
    }
}
