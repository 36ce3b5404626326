/*
 * Checks how the video widget turns a script's path into something playable, and that it refuses
 * paths leading outside the allowed roots, hosts or protocols. Most tests call GetFullPath
 * directly: null together with a logged "refused" error means refusal, and any other result is the
 * location to play. Local playlists are followed entry by entry, nested ones included. The
 * remaining tests go through PlayVideo and check that playing, a refusal and a failed download
 * each end in one end callback. The list of allowed hosts is static, so tests that need a host set
 * it themselves before resolving.
 */
using System.Collections;
using Gantry.Resource;
using Gantry.Tests.Util;
using Gantry.Tools.Serve;
using Gantry.UI.Widgets.Media;
using State = Gantry.UI.Widgets.Media.UIVideoPlayer.State;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>What a script's video path turns into, what is refused, and playing what it resolves to.</summary>
public sealed class VideoPathTests(VideoWidgetMedia media) : IClassFixture<VideoWidgetMedia>, IDisposable
{
    private readonly VideoWidgetGame game = new(media);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("/srv/videos/clip.mp4")]
    [InlineData("video/../../clip.mp4")]
    [InlineData("http://example.com/clip.mp4")]
    [InlineData("ftp://127.0.0.1/clip.mp4")]
    [InlineData("file:///etc/hostname")]
    public void Paths_outside_the_roots_and_URLs_on_unlisted_hosts_are_refused_with_an_error(string path)
    {
        Assert.Null(UIVideoPlayer.GetFullPath(path));
        // The error must name the file as well as the refusal. The last segment is compared, for
        // example "clip.mp4" or "hostname".
        Assert.Contains(game.Errors, error => error.Contains("refused", StringComparison.Ordinal) && error.Contains(path.Split('/')[^1], StringComparison.Ordinal));
    }

    [Fact]
    public void Listed_hosts_pass_indexed_paths_become_their_file_and_others_stay_as_they_are()
    {
        VideoConfig.AllowedUrlHosts = new HashSet<string> { "127.0.0.1" };
        var inTemp = Path.Combine(Path.GetTempPath(), "clip.mp4");

        Assert.Equal("http://127.0.0.1:8080/clip.mp4", UIVideoPlayer.GetFullPath("http://127.0.0.1:8080/clip.mp4"));
        // The lookup ignores case and yields the indexed file's full path. A path missing from the
        // index comes back unchanged below, its capital included.
        Assert.Equal(game.Index.GetResFileInfo("video/a.mp4").fullPath, UIVideoPlayer.GetFullPath("Video/A.MP4"));
        Assert.Equal("video/Missing.mp4", UIVideoPlayer.GetFullPath("video/Missing.mp4"));
        Assert.Equal(inTemp, UIVideoPlayer.GetFullPath(inTemp));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Entries are refused in segment lines and in URI attributes, quoted or not. The "clip.mp4"
    /// row shows that a playlist is recognised by its content whatever its extension, and the last
    /// row that the error names the entry inside the nested playlist.
    /// </summary>
    [Theory]
    [InlineData("clip.m3u8", "#EXTINF:2,\n../../../../../../../../etc/hostname", "../../../../../../../../etc/hostname")]
    [InlineData("clip.m3u8", "#EXTINF:2,\nfile:/etc/hostname", "file:/etc/hostname")]
    [InlineData("clip.m3u8", "#EXTINF:2,\nfile:../../../../../../../../etc/hostname", "file:../../../../../../../../etc/hostname")]
    [InlineData("clip.mp4", "#EXTINF:2,\n/etc/hostname", "/etc/hostname")]
    [InlineData("clip.m3u8", "#EXTINF:2,\nhttp://127.0.0.1:9/seg.ts", "http://127.0.0.1:9/seg.ts")]
    [InlineData("clip.m3u8", "#EXTINF:2,\ncrypto:/etc/hostname", "crypto:/etc/hostname")]
    [InlineData("clip.m3u8", "#EXT-X-KEY:METHOD=AES-128,URI=\"file:/etc/hostname\"\n#EXTINF:2,\ninside.ts", "file:/etc/hostname")]
    [InlineData("clip.m3u8", "#EXT-X-MAP:URI=/etc/hostname\n#EXTINF:2,\ninside.ts", "/etc/hostname")]
    [InlineData("master.m3u8", "#EXT-X-STREAM-INF:BANDWIDTH=1\nnested.m3u8", "file:/etc/passwd")]
    public void A_local_playlist_naming_a_file_outside_the_roots_or_another_protocol_is_refused_naming_the_entry(string name, string entries, string refused)
    {
        var documents = game.Host.Application.DocumentsFolder;
        // Written for every row, but only "master.m3u8" refers to it.
        File.WriteAllText(Path.Combine(documents, "nested.m3u8"), "#EXTM3U\n#EXTINF:2,\nfile:/etc/passwd\n");
        var playlist = Path.Combine(documents, name);
        File.WriteAllText(playlist, "#EXTM3U\n" + entries + "\n");

        Assert.Null(UIVideoPlayer.GetFullPath(playlist));
        Assert.Contains(game.Errors, error => error.Contains("refused", StringComparison.Ordinal) && error.Contains($"\"{refused}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_local_playlist_of_files_inside_the_roots_passes_and_one_through_a_link_leading_out_does_not()
    {
        var documents = game.Host.Application.DocumentsFolder;
        Directory.CreateDirectory(Path.Combine(documents, "v"));
        // Relative entries resolve against the playlist's own folder, and an absolute "file:"
        // entry is accepted when it lies inside the roots. The segments are never created, so
        // passing does not depend on their existence.
        File.WriteAllText(Path.Combine(documents, "v", "inner.m3u8"), $"#EXTM3U\n#EXTINF:2,\nsegment.ts\n#EXTINF:2,\nfile:{documents}/v/other.ts\n");
        File.WriteAllText(Path.Combine(documents, "master.m3u8"), "#EXTM3U\n#EXT-X-STREAM-INF:BANDWIDTH=1\nv/inner.m3u8\n");
        // The link's own path is inside the documents folder, so only following it to its target
        // shows that it leads out.
        File.CreateSymbolicLink(Path.Combine(documents, "v", "out.ts"), "/etc/hostname");
        File.WriteAllText(Path.Combine(documents, "v", "linked.m3u8"), "#EXTM3U\n#EXTINF:2,\nsegment.ts\n#EXTINF:2,\nout.ts\n");

        Assert.Equal(Path.Combine(documents, "master.m3u8"), UIVideoPlayer.GetFullPath(Path.Combine(documents, "master.m3u8")));
        Assert.Empty(game.Errors);
        Assert.Null(UIVideoPlayer.GetFullPath(Path.Combine(documents, "v", "linked.m3u8")));
        Assert.Contains(game.Errors, error => error.Contains("\"out.ts\"", StringComparison.Ordinal));
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_packaged_HLS_playlist_is_made_local_and_plays_to_its_end()
    {
        var widget = game.NewWidget();
        game.Lua.SetPath("video", widget);

        game.Lua.DoString("""video:PlayVideo("video/short/short.m3u8", onEnd)""");
        Assert.True(game.StepUntil(() => game.Ends > 0));

        // The script names just the playlist, yet its segment now counts as a Patch file, the sign
        // that it was made local as well.
        Assert.Equal(ProviderType.Patch, game.Index.GetResFileInfo("video/short/short1.ts").providerType);
        // The playlist lasts 2 s, so a time near 2 at the end shows that both of its segments were
        // played.
        Assert.InRange(widget.player!.Control!.CurrentTime, 1.9, 2.2);
        Assert.Empty(game.Errors);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_video_on_a_listed_host_plays_over_http()
    {
        // Started and stopped off the engine's thread, whose context runs continuations only between frames.
        var server = Task.Run(() => PatchServer.StartAsync(new PatchServerOptions(Path.Combine(media.Package, "bundles", "android")))).GetAwaiter().GetResult();
        try
        {
            // Set before the play request, since a URL on an unlisted host is refused.
            VideoConfig.AllowedUrlHosts = new HashSet<string> { "127.0.0.1" };
            var widget = game.NewWidget();
            game.Lua.SetPath("video", widget);

            game.Lua.DoString($"""video:PlayVideo("{server.BaseUrl}video/a.mp4", onEnd)""");
            Assert.True(game.StepUntil(() => game.Ends > 0));

            // The clip is 3 s long, so this range means it was played through rather than cut off.
            Assert.InRange(widget.player!.Control!.CurrentTime, 2.9, 3.2);
            Assert.Equal(["English", "french"], widget.player.AudioTracks.Select(track => track.Name));
            Assert.Empty(game.Errors);
        }
        finally
        {
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void A_refused_path_calls_the_end_callback_at_once()
    {
        game.Lua.SetPath("video", game.NewWidget());

        game.Lua.DoString("""video:PlayVideo("/srv/videos/clip.mp4", onEnd)""");

        // Asserted without stepping the host: the callback has to run inside the PlayVideo call
        // itself.
        Assert.Equal(1, game.Ends);
    }

    [Fact]
    public void A_download_that_does_not_finish_in_time_ends_in_the_end_callback()
    {
        // Relinked against a server list in which the video changed, so it is a patch file still to be downloaded.
        var packaged = game.Index.GetProvider(ProviderType.App)!.binPatchInfo!;
        // A copy of the packaged list in which "video/a.mp4" gets another digest and size, so
        // linking against it finds the packaged file out of date.
        var server = new PatchInfo(packaged.DumpText(), packaged);
        server.AddItem("video/a.mp4", new PatchInfoItem(MD5Digest.Parse(new string('0', 32)), 1000));
        game.Index.Clear();
        game.Index.InitWithPatchInfo(ProviderType.App, packaged);
        game.Index.LinkAll(server);
        // Set before playing, so the request for the changed file reaches a fetcher that returns
        // at once without delivering it.
        game.Index.OnDemandFetcher = new GivingUpFetcher();
        game.Lua.SetPath("video", game.NewWidget());

        game.Lua.DoString("""video:PlayVideo("video/a.mp4", onEnd)""");

        Assert.Equal(1, game.Ends);
        Assert.Contains(game.Errors, error => error.Contains("did not finish in time", StringComparison.Ordinal));
    }

    [Fact]
    public void Playing_another_video_replaces_the_waiting_end_callback()
    {
        var widget = game.NewWidget();
        game.Lua.SetPath("video", widget);
        // The first callback would add 100 and the second adds 1, so a total of exactly 1 proves
        // that the first was dropped and the refused second path reported its end once.
        game.Lua.DoString("""video:PlayVideo("video/a.mp4", function() ends = ends + 100 end) video:PlayVideo("/srv/clip.mp4", onEnd)""");

        game.Host.Step(3);

        Assert.Equal(1, game.Ends);
        Assert.Equal(State.Idle, widget.curState);
    }

    // Stands for the on-demand download giving up after its time limit: it returns with the file not there.
    private sealed class GivingUpFetcher : IOnDemandFetcher
    {
        public void EnsureReadySync(string file)
        {
        }

        /// <summary>
        /// An enumerator over an empty array finishes on its first MoveNext, so a coroutine waiting
        /// on it goes on without the file.
        /// </summary>
        public IEnumerator EnsureReadyAsync(ResFileInfo entry) => Array.Empty<object>().GetEnumerator();
    }
}
