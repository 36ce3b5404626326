/*
 * Plays small media files through MediaPlayer in a headless host and checks clock, picture, sound,
 * events and errors. A test gets a player from NewPlayer when it has to set it up or listen before
 * opening, or from PlayingPlayer when it needs one already running. StepUntil advances the host at
 * 30 frames a second until a condition holds or Patience runs out. Sound tests install a
 * RecordingAudioOutput before the player opens its media and then measure the samples in its first
 * stream. The media fixture is shared by the tests of the class, while the host belongs to one
 * test.
 */
using System.Net;
using System.Net.Sockets;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Video;

namespace Gantry.Engine.Tests.Video;

/// <summary>Playing ffmpeg-made media: opening, frames, the end, pausing, looping, the rate, audio tracks and bad media.</summary>
public sealed class MediaPlayerTests(VideoMedia media) : IClassFixture<VideoMedia>, IDisposable
{
    /// <summary>
    /// Upper limit for a wait on decoding, so media that never gets ready fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly HeadlessHost host = new(1f / 30f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Opened_media_plays_its_frames_in_time_and_ends_once()
    {
        var player = NewPlayer();
        var events = new List<MediaEventType>();
        player.Events.AddListener((_, type) => events.Add(type));

        Assert.True(player.OpenMedia(media["tracks.mp4"], autoPlay: false));
        // A texture can exist before a picture has been written to it, so the wait also asks for a
        // pixel that isn't the default colour.
        Assert.True(host.StepUntil(() => player.Control!.CanPlay && player.Texture is not null && Pixel(player) != default, Patience));
        Assert.Equal((VideoMedia.Width, VideoMedia.Height), (player.VideoWidth, player.VideoHeight));
        Assert.False(player.Control!.IsPlaying);
        AssertRed(Pixel(player));

        player.Play();
        // The clip starts red and is blue by 1.2 s, so the pixel shows whether the picture keeps
        // up with the clock.
        Assert.True(host.StepUntil(() => player.Control.CurrentTime > 1.2, Patience));
        AssertBlue(Pixel(player));
        Assert.True(host.StepUntil(() => player.Control.IsFinished, Patience));
        Assert.False(player.Control.IsPlaying);
        Assert.InRange(player.Control.CurrentTime, 4, 4.2);
        // The end is read from IsFinished; the listener has heard the two opening events, once
        // each, and nothing since.
        Assert.Equal([MediaEventType.ReadyToPlay, MediaEventType.FirstFrameReady], events);
    }

    [Fact]
    public void A_video_of_variable_frame_rate_ends_after_its_duration()
    {
        var player = PlayingPlayer("variable.mp4");

        Assert.True(host.StepUntil(() => player.Control!.IsFinished, Patience));
        Assert.InRange(player.Control!.CurrentTime, 1.9, 2.2);
    }

    [Fact]
    public void A_paused_player_holds_its_frame_and_time()
    {
        var player = PlayingPlayer("tracks.mp4");
        Assert.True(host.StepUntil(() => player.Control!.CurrentTime > 0.5, Patience));

        player.Pause();
        var (time, version) = (player.Control!.CurrentTime, player.Texture!.Version);
        // 30 frames are one second of host time, in which a running clip would have moved on. The
        // equal version shows that no new picture was put into the texture.
        host.Step(30);

        Assert.Equal(time, player.Control.CurrentTime);
        Assert.Equal(version, player.Texture.Version);
        Assert.False(player.Control.IsPlaying);
    }

    [Fact]
    public void A_looping_player_starts_again_instead_of_ending()
    {
        var player = NewPlayer();
        player.Loop = true;
        Assert.True(player.OpenMedia(media["silent.mp4"], autoPlay: true));
        var latest = 0.0;

        Assert.True(host.StepUntil(() =>
        {
            var now = player.Control!.CurrentTime;
            // A restart shows as a clock more than half a second behind the previous frame's
            // reading; a smaller step back doesn't count.
            var wrapped = now < latest - 0.5;
            latest = now;
            return wrapped;
        }, Patience));
        Assert.False(player.Control!.IsFinished);
        Assert.True(player.Control.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Media_time_moves_at_the_playback_rate(float rate)
    {
        var player = PlayingPlayer("tracks.mp4");
        Assert.True(host.StepUntil(() => player.Control!.CurrentTime > 0.1, Patience));
        player.PlaybackRate = rate;
        // Six frames of 1/30 s are 0.2 s of host time: 0.1 s of media at rate 0.5 and 0.4 s at
        // rate 2.
        var expected = 6 * host.FrameDelta * rate;

        // Held until the decoders are ahead, so the clock is not held back by decoding during the frames measured.
        player.Pause();
        Assert.True(host.StepUntil(() => player.Session!.DecodedUntil >= player.Control!.CurrentTime + expected, Patience),
            "the decoders did not get ahead of the paused clock");
        // Read after the wait and just before Play, so that the difference covers exactly the six
        // frames stepped below.
        var before = player.Control!.CurrentTime;
        player.Play();
        host.Step(6);

        Assert.InRange(player.Control.CurrentTime - before, expected - 0.001, expected + 0.001);
    }

    [Fact]
    public void Audio_tracks_are_named_and_switching_changes_the_sound_written()
    {
        var output = new RecordingAudioOutput();
        // Set before the player opens its media, because the stream measured below is opened on
        // the output current at that time.
        AudioOutputs.Current = output;
        var player = PlayingPlayer("tracks.mp4");
        Assert.Equal(["English", "french"], player.AudioTracks.Select(track => track.Name));
        Assert.Equal("English", player.ActiveAudioTrack!.Name);
        // Waits for enough samples to average; Loudness would throw on an empty stream.
        Assert.True(host.StepUntil(() => output.Streams[0].Samples.Count > 9600, Patience));
        var quiet = Loudness(output.Streams[0]);

        player.ActiveAudioTrack = player.AudioTracks[1];
        // Drops what the first track wrote. The same stream goes on receiving the second track, so
        // the next average covers the new sound.
        output.Streams[0].Clear();
        Assert.True(host.StepUntil(() => output.Streams[0].Samples.Count > 9600, Patience));

        // The tracks' tones differ eightfold in strength.
        Assert.Equal("french", player.ActiveAudioTrack!.Name);
        Assert.InRange(Loudness(output.Streams[0]) / quiet, 6, 10);
    }

    [Fact]
    public void The_output_meter_follows_the_track_playing_and_falls_silent_when_paused()
    {
        var output = new RecordingAudioOutput();
        AudioOutputs.Current = output;
        var player = PlayingPlayer("tracks.mp4");
        Assert.True(host.StepUntil(() => output.Streams[0].Samples.Count > 9600, Patience));

        // The mono tones peak at 0.1 and 0.8 of full scale; made stereo, each channel gets them 3 dB down (×0.707).
        Assert.All(output.Meter.Peaks(), level => Assert.InRange(level, 0.06, 0.08));
        player.ActiveAudioTrack = player.AudioTracks[1];
        output.Streams[0].Clear();
        // Past the overshoot of a freshly started decoder.
        Assert.True(host.StepUntil(() => output.Streams[0].Samples.Count > 48000, Patience));
        // 0.8 × 0.707 is about 0.57, inside this range; the first track's 0.1 × 0.707 is about
        // 0.07, inside the one above.
        Assert.All(output.Meter.Peaks(), level => Assert.InRange(level, 0.5, 0.62));

        player.Pause();
        // Six frames, 0.2 s, let the sound already handed over run out before the meter is read.
        host.Step(6);
        Assert.All(output.Meter.Peaks(), level => Assert.Equal(0, level));
    }

    [Fact]
    public void Volume_and_mute_scale_the_sound_written()
    {
        var output = new RecordingAudioOutput();
        AudioOutputs.Current = output;
        var player = PlayingPlayer("tracks.mp4");
        Assert.True(host.StepUntil(() => output.Streams[0].Samples.Count > 9600, Patience));
        var full = Loudness(output.Streams[0]);

        player.Control!.Volume = 0.25f;
        Assert.InRange(NextLoudness(output.Streams[0]) / full, 0.2, 0.3);
        player.Control.Mute = true;
        // A muted player still writes samples, since NextLoudness waits for more than 9600 of
        // them; they must be exactly zero.
        Assert.Equal(0, NextLoudness(output.Streams[0]));
    }

    [Fact]
    public void A_local_HLS_playlist_plays()
    {
        var player = PlayingPlayer("short/short.m3u8");
        Assert.True(host.StepUntil(() => player.Control!.IsFinished, Patience));
        Assert.InRange(player.Control!.CurrentTime, 1.9, 2.2);
        // The texture keeps its last picture after the end, so the colour can be read once
        // playback has finished.
        var pixel = Pixel(player);
        Assert.True(pixel.R > 0.8f && pixel.G > 0.8f && pixel.B < 0.3f, $"yellow expected, got {pixel}");
    }

    [Fact]
    public void A_file_that_is_no_video_ends_in_an_error_with_the_decoders_message()
    {
        var player = NewPlayer();
        var events = new List<MediaEventType>();
        player.Events.AddListener((_, type) => events.Add(type));

        // Opening succeeds because the file exists; that it holds no video comes out during
        // decoding and arrives as an Error event.
        Assert.True(player.OpenMedia(media["text.mp4"], autoPlay: true));
        Assert.True(host.StepUntil(() => events.Count > 0, Patience));

        Assert.Equal([MediaEventType.Error], events);
        Assert.False(player.Control!.CanPlay);
        Assert.False(string.IsNullOrWhiteSpace(player.LastError));
    }

    [Fact]
    public void A_web_server_that_never_answers_ends_in_an_error_instead_of_loading_forever()
    {
        // Port 0 lets the system choose a free port, which the URL below reads back from
        // LocalEndpoint.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Connections are taken and held open, never answered.
        _ = Task.Run(async () =>
        {
            // Holds on to the accepted clients so that their connections stay open while the
            // player waits for an answer.
            var held = new List<TcpClient>();
            try
            {
                while (true) held.Add(await silent.AcceptTcpClientAsync());
            }
            catch (Exception stopped) when (stopped is ObjectDisposedException or SocketException)
            {
                // Disposing the listener at the end of the test makes the pending accept throw,
                // which ends the loop and releases the held connections.
                held.ForEach(client => client.Dispose());
            }
        });
        var player = NewPlayer();

        Assert.True(player.OpenMedia($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/clip.mp4", autoPlay: true));

        Assert.True(host.StepUntil(() => player.LastError is not null, Patience));
        Assert.False(player.Control!.CanPlay);
    }

    /// <summary>
    /// A relative path, an empty one, a scheme other than the web's, a missing file and a path with
    /// a null character. These are refused at the call itself, without an event to wait for, and
    /// leave no media path behind.
    /// </summary>
    [Theory]
    [InlineData("relative/clip.mp4")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/clip.mp4")]
    [InlineData("/no/such/clip.mp4")]
    [InlineData("/tmp/clip\0.mp4")]
    public void Opening_what_is_neither_an_existing_file_nor_a_web_URL_fails(string path)
    {
        var player = NewPlayer();
        Assert.False(player.OpenMedia(path, autoPlay: true));
        Assert.Null(player.MediaPath);
    }

    [Fact]
    public void Closing_tells_the_listeners_and_stops_the_decoders()
    {
        var player = PlayingPlayer("tracks.mp4");
        // Listening starts after playback has begun, so the opening events aren't in this list and
        // Closing must stand alone.
        var events = new List<MediaEventType>();
        player.Events.AddListener((_, type) => events.Add(type));

        player.CloseMedia();
        host.Step(5);

        Assert.Equal([MediaEventType.Closing], events);
        Assert.Null(player.Texture);
        Assert.False(player.Control!.IsPlaying);
    }

    [Fact]
    public void Media_opened_by_a_closing_listener_stays_open()
    {
        var player = PlayingPlayer("tracks.mp4");
        var reopened = false;
        player.Events.AddListener((p, type) =>
        {
            // The flag lets the listener reopen once, so a further Closing event can't make it
            // open the media again.
            if (type != MediaEventType.Closing || reopened) return;
            reopened = true;
            Assert.True(p.OpenMedia(media["silent.mp4"], autoPlay: true));
        });

        player.CloseMedia();

        // CloseMedia has returned by now, so finding the new path shows that the rest of the close
        // didn't wipe out what the listener opened.
        Assert.Equal(media["silent.mp4"], player.MediaPath);
        Assert.True(host.StepUntil(() => player.Control!.IsPlaying, Patience));
    }

    [Fact]
    public void Looping_media_without_a_single_frame_finishes_instead_of_starting_over_forever()
    {
        var player = NewPlayer();
        // With looping on, an end would normally lead back to the start; without a frame to show,
        // that would repeat without progress, so the player must finish.
        player.Loop = true;
        Assert.True(player.OpenMedia(media["empty.y4m"], autoPlay: true));

        Assert.True(host.StepUntil(() => player.Control!.IsFinished, Patience));
        Assert.False(player.Control!.IsPlaying);
    }

    [Fact]
    public void A_listener_that_closes_the_media_on_its_first_frame_gets_no_sound_written_after_the_close()
    {
        var output = new RecordingAudioOutput();
        AudioOutputs.Current = output;
        var player = NewPlayer();
        RecordingAudioStream? closed = null;
        var samplesAtClose = -1;
        player.Events.AddListener((_, type) =>
        {
            if (type != MediaEventType.FirstFrameReady) return;
            closed = output.Streams[0];
            // Counted before the close, so samples written during CloseMedia itself would also
            // break the equality at the end.
            samplesAtClose = closed.Samples.Count;
            player.CloseMedia();
        });

        Assert.True(player.OpenMedia(media["tracks.mp4"], autoPlay: true));
        Assert.True(host.StepUntil(() => closed is not null, Patience));
        host.Step(5);

        Assert.True(closed!.IsClosed);
        Assert.Equal(samplesAtClose, closed.Samples.Count);
    }

    private MediaPlayer NewPlayer() => new SceneObject("Video").AddComponent<MediaPlayer>();

    /// <summary>
    /// Returns once playback is running, so listeners added by the caller miss the opening events.
    /// A test that needs those starts from NewPlayer.
    /// </summary>
    private MediaPlayer PlayingPlayer(string name)
    {
        var player = NewPlayer();
        Assert.True(player.OpenMedia(media[name], autoPlay: true));
        Assert.True(host.StepUntil(() => player.Control!.IsPlaying, Patience));
        return player;
    }

    // The top-left pixel of the picture.
    private static Color Pixel(MediaPlayer player) => player.Texture!.GetPixel(0, player.Texture.Height - 1);

    /// <summary>
    /// Bounds rather than exact colours, since lossy video coding shifts them slightly.
    /// </summary>
    private static void AssertRed(Color pixel) => Assert.True(pixel.R > 0.8f && pixel.B < 0.2f, $"red expected, got {pixel}");

    private static void AssertBlue(Color pixel) => Assert.True(pixel.B > 0.8f && pixel.R < 0.2f, $"blue expected, got {pixel}");

    /// <summary>
    /// Empties the stream first, so the average covers just what is written after the caller's
    /// change of volume or mute.
    /// </summary>
    private double NextLoudness(RecordingAudioStream stream)
    {
        stream.Clear();
        Assert.True(host.StepUntil(() => stream.Samples.Count > 9600, Patience));
        return Loudness(stream);
    }

    // The mean absolute sample, 0 to 1.
    private static double Loudness(RecordingAudioStream stream) => stream.Samples.Average(sample => Math.Abs((double)sample)) / short.MaxValue;
}
