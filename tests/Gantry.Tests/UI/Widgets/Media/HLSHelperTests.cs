/*
 * Runs HLSHelper on playlists served by an HlsGame and checks the merged file as text, as a parsed
 * MediaPlaylist and, for some cases, by probing or decoding it with the ffmpeg tools.
 * CombinePlaylist looks its sources up in the game's resource index, makes the segments and keys
 * it finds local, and writes one playlist with paths relative to the output. GenerateM3U8 is also
 * tested alone with made-up segments. Tests that read log entries start the capture after the game
 * is built, so messages from building it are not counted.
 */
using Gantry.UI.Widgets.Media;
using Gantry.Tests.Formats.Hls;
using Gantry.Engine.Tests.Assets;
using Gantry.Formats.Hls;
using Gantry.Lua;
using Gantry.Resource;
using Gantry.Tests.Util;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>Merging packaged ffmpeg playlists into one local playlist.</summary>
public sealed class HLSHelperTests(HlsMaterial material) : IClassFixture<HlsMaterial>
{
    [ToolFact("ffmpeg", "ffprobe")]
    public void Three_playlists_merge_into_one_that_plays_for_their_summed_duration()
    {
        using var game = new HlsGame(material);
        var merged = Path.Combine(game.Documents, "merged", "all.m3u8");

        // The second path is in mixed case, yet it is found and its segments are listed under the
        // lower-case folder.
        HLSHelper.CombinePlaylist(["video/plain/plain.m3u8", "Video/Short/Short.m3u8", "video/single/single.m3u8"], merged);

        // A discontinuity stands between all neighbouring segments, even those of one source, but
        // not before the first. The output lies one folder below the documents folder, hence the
        // leading "../". The target duration of 5 comes from the longest segment.
        Assert.Equal("""
            #EXTM3U
            #EXT-X-VERSION:3
            #EXT-X-TARGETDURATION:5
            #EXT-X-PLAYLIST-TYPE:VOD

            #EXTINF:4,
            ../bundles/android/video/plain/plain0.ts
            #EXT-X-DISCONTINUITY
            #EXTINF:4,
            ../bundles/android/video/plain/plain1.ts
            #EXT-X-DISCONTINUITY
            #EXTINF:2,
            ../bundles/android/video/plain/plain2.ts
            #EXT-X-DISCONTINUITY
            #EXTINF:2,
            ../bundles/android/video/short/short0.ts
            #EXT-X-DISCONTINUITY
            #EXTINF:1,
            ../bundles/android/video/short/short1.ts
            #EXT-X-DISCONTINUITY
            #EXTINF:5,
            ../bundles/android/video/single/single0.ts
            #EXT-X-ENDLIST
            """.ReplaceLineEndings("\n"), File.ReadAllText(merged));
        // ReadAllText drops a byte order mark silently, so the first byte is checked by itself:
        // 0xEF would begin a UTF-8 mark.
        Assert.NotEqual(0xEF, File.ReadAllBytes(merged)[0]);
        // The index now names the patch provider for a segment, which shows that the merge made it
        // local.
        Assert.Equal(ProviderType.Patch, game.Index.GetResFileInfo("video/short/short1.ts").providerType);
        Assert.Equal(10 + 3 + 5, HlsMaterial.ProbeDuration(merged), 1);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void Encrypted_sources_keep_their_keys_where_they_begin_so_the_merge_decodes_end_to_end()
    {
        using var game = new HlsGame(material);
        var merged = Path.Combine(game.Documents, "merged", "keys.m3u8");

        HLSHelper.CombinePlaylist(["video/encrypted/encrypted.m3u8", "video/plain/plain.m3u8", "video/encrypted2/encrypted2.m3u8"], merged);

        var playlist = MediaPlaylist.LoadFromFile(merged);
        // A key applies to all segments after it until the next key tag. The plain source in the
        // middle therefore needs NONE, or a player would try to decrypt its segments with the
        // first source's key.
        Assert.Equal(
            [("AES-128", "../bundles/android/video/encrypted/enc.key", 3), ("NONE", null, 3), ("AES-128", "../bundles/android/video/encrypted2/enc.key", 2)],
            playlist.MediaSegments.Select(group => (group.Key?.Method?.ToString(), group.Key?.Uri, group.Segments.Count)));
        // Without an explicit IV, HLS derives it from the segment's sequence number. Merging
        // renumbers the segments, so the IV has to be written out for the later sources to
        // decrypt.
        Assert.All(playlist.MediaSegments.Where(group => group.Key?.Uri is not null), group => Assert.NotNull(group.Key!.Iv));
        Assert.Equal(ProviderType.Patch, game.Index.GetResFileInfo("video/encrypted2/enc.key").providerType);
        var (frames, errors) = HlsMaterial.Decode(merged);
        Assert.Equal("", errors);
        // The sources last 6, 10 and 4 seconds at ten frames a second, so a complete decode gives
        // 200 frames.
        Assert.Equal((6 + 10 + 4) * 10, frames);
    }

    [ToolFact("ffmpeg")]
    public void Nothing_is_written_when_no_path_is_indexed_or_the_output_lies_outside_the_storage_roots()
    {
        using var game = new HlsGame(material);
        using var log = EngineLogCapture.Start();
        var existing = Path.Combine(game.Documents, "kept.m3u8");
        File.WriteAllText(existing, "kept");

        // The first two calls have a permitted output but no source that can be used; the last two
        // have a good source, so only their output path can stop them.
        HLSHelper.CombinePlaylist([], existing);
        HLSHelper.CombinePlaylist(["video/none/none.m3u8", "video/plain/plain0.ts.m3u8"], existing);
        HLSHelper.CombinePlaylist(["video/plain/plain.m3u8"], Path.Combine(game.Documents, "..", "escaped.m3u8"));
        HLSHelper.CombinePlaylist(["video/plain/plain.m3u8"], "/usr/share/escaped.m3u8");

        Assert.Equal("kept", File.ReadAllText(existing));
        Assert.False(File.Exists(Path.Combine(game.Documents, "..", "escaped.m3u8")));
        // Only the two outputs outside the roots count here; an empty or unindexed list does not
        // log this error.
        Assert.Equal(2, log.Errors.Count(line => line.StartsWith("HLSHelper.CombinePlaylist: refused path", StringComparison.Ordinal)));
    }

    [ToolFact("ffmpeg")]
    public void A_segment_the_index_does_not_know_is_listed_with_a_warning()
    {
        using var game = new HlsGame(material, ("video/partial/partial.m3u8", "#EXTINF:3,\nmissing.ts\n#EXTINF:4.5,\nKnown.ts\n"), ("video/partial/known.ts", "segment"));
        using var log = EngineLogCapture.Start();
        var merged = Path.Combine(game.Documents, "partial.m3u8");

        HLSHelper.CombinePlaylist(["video/partial/partial.m3u8"], merged);

        var playlist = MediaPlaylist.LoadFromFile(merged);
        // The unknown segment stays in the list, and Known.ts keeps the case its playlist gives it
        // although the index entry is in lower case.
        Assert.Equal(["bundles/android/video/partial/missing.ts", "bundles/android/video/partial/Known.ts"], playlist.AllSegments.Select(segment => segment.Uri));
        // The longest duration, 4.5, rounds up to 5.
        Assert.Equal(5, playlist.TargetDuration);
        Assert.Equal(ProviderType.Patch, game.Index.GetResFileInfo("video/partial/known.ts").providerType);
        var warning = Assert.Single(log.Warnings);
        Assert.Equal("HLSHelper: segment video/partial/missing.ts of video/partial/partial.m3u8 is not in the resource index and is not made local", warning);
    }

    [ToolFact("ffmpeg")]
    public void Segments_leading_outside_the_storage_roots_or_to_another_protocol_are_left_out_with_an_error_naming_them()
    {
        // One entry for each way out: climbing with "..", a file URI, an absolute path and a
        // network address.
        string[] refused = ["../../../../../../../../../../etc/passwd", "file:/etc/passwd", "/etc/hostname", "http://127.0.0.1:39013/seg.ts"];
        // The good segment comes last, so finding it in the result shows that a refusal skips one
        // segment and does not end the merge.
        var text = string.Concat(refused.Select(uri => $"#EXTINF:1,\n{uri}\n")) + "#EXTINF:2,\nknown.ts\n";
        using var game = new HlsGame(material, ("video/escape/escape.m3u8", text), ("video/escape/known.ts", "segment"));
        using var log = EngineLogCapture.Start();
        var merged = Path.Combine(game.Documents, "escape.m3u8");

        HLSHelper.CombinePlaylist(["video/escape/escape.m3u8"], merged);

        var segment = Assert.Single(MediaPlaylist.LoadFromFile(merged).AllSegments);
        Assert.Equal(("bundles/android/video/escape/known.ts", 2.0), (segment.Uri, segment.Duration));
        Assert.All(refused, uri => Assert.Single(log.Errors, line => line.StartsWith($"HLSHelper.CombinePlaylist: refused segment \"{uri}\" of video/escape/escape.m3u8", StringComparison.Ordinal)));
    }

    [ToolFact("ffmpeg")]
    public void A_playlist_that_does_not_read_ends_the_merge_with_its_error_and_writes_nothing()
    {
        using var game = new HlsGame(material, ("video/broken/broken.m3u8", "#EXTINF:long,\nb.ts\n"));
        var merged = Path.Combine(game.Documents, "broken.m3u8");

        // The readable playlist comes first, so the missing output shows that a later failure
        // leaves no partial merge behind.
        var error = Assert.Throws<FormatException>(() => HLSHelper.CombinePlaylist(["video/plain/plain.m3u8", "video/broken/broken.m3u8"], merged));

        Assert.Contains("\"long\"", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(merged));
    }

    /// <summary>
    /// Halves round away from zero: 10.5 gives 11, where rounding to even would give 10. Durations
    /// of 0.4 and 0 round to 0 and are raised to 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4.0, 2.5 }, 4)]
    [InlineData(new[] { 1.9, 0.5 }, 2)]
    [InlineData(new[] { 1.4, 0.5 }, 1)]
    [InlineData(new[] { 0.4 }, 1)]
    [InlineData(new[] { 0.0 }, 1)]
    [InlineData(new[] { 9.99999999 }, 10)]
    [InlineData(new[] { 3.0, 10.5 }, 11)]
    [InlineData(new[] { 10.4 }, 10)]
    public void The_target_duration_is_the_largest_duration_rounded_to_the_nearest_integer_and_at_least_one(double[] durations, int target)
    {
        using var folder = new TempFolder();
        var output = folder["out/deeper/list.m3u8"];

        // The cast gives the bare null a type, without which the tuple's type could not be
        // inferred.
        HLSHelper.GenerateM3U8(durations.Select((duration, i) => ($"s{i}.ts", duration, (Key?)null)).ToList(), output);

        var playlist = MediaPlaylist.LoadFromFile(output);
        Assert.Equal(target, playlist.TargetDuration);
        // Compared without a tolerance, so the durations must survive writing and reading exactly,
        // 9.99999999 included.
        Assert.Equal(durations, playlist.AllSegments.Select(segment => segment.Duration));
        // HLS requires that no segment's rounded duration exceeds the target duration.
        Assert.All(playlist.AllSegments, segment => Assert.True(Math.Round(segment.Duration, MidpointRounding.AwayFromZero) <= target));
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_script_merges_two_playlists_and_gets_the_error_of_one_that_does_not_read()
    {
        using var game = new HlsGame(material, ("video/broken/broken.m3u8", "#EXT-X-TARGETDURATION:soon\n#EXTINF:1,\nb.ts\n"));
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        var merged = Path.Combine(game.Documents, "lua", "merged.m3u8");
        lua.SetPath("mergedPath", merged);

        var results = lua.DoString("""
            HLSHelper.CombinePlaylist({ "video/plain/plain.m3u8", "video/short/short.m3u8" }, mergedPath)
            local ok, message = pcall(HLSHelper.CombinePlaylist, { "video/broken/broken.m3u8" }, mergedPath .. ".broken")
            return ok, message
            """, "merge");

        Assert.Equal(5, MediaPlaylist.LoadFromFile(merged).AllSegments.Count());
        Assert.Equal(10 + 3, HlsMaterial.ProbeDuration(merged), 1);
        Assert.Equal(false, results[0]);
        Assert.Contains("#EXT-X-TARGETDURATION: \"soon\" is not a decimal integer", (string)results[1]!, StringComparison.Ordinal);
    }
}
