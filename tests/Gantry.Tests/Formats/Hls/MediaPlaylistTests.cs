/*
 * Parses media playlist text with MediaPlaylist.LoadFromText and checks the segments, their key
 * groups and the header values, then often writes the playlist back and compares the text exactly.
 * Most cases run on strings in memory; the last test goes through LoadFromFile with a temporary
 * folder. MediaSegments holds the groups formed by key tags, and AllSegments runs through the
 * segments of those groups in order. Some tests also put the same input through MasterPlaylist,
 * because both readers must agree on URI lines and missing files.
 */
using Gantry.Formats.Hls;
using Gantry.Formats.Hls.Attributes;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats.Hls;

public sealed class MediaPlaylistTests
{
    [Fact]
    public void Two_segments_with_a_discontinuity_read_and_write_back_exactly()
    {
        var playlist = MediaPlaylist.LoadFromText("#EXTM3U\n#EXTINF:10.0,\na.ts\n#EXT-X-DISCONTINUITY\n#EXTINF:10.0,\nb.ts\n#EXT-X-ENDLIST\n");

        // The text has no version tag, so loading falls back to 4; a playlist made with the
        // constructor starts at 3 instead.
        Assert.Equal(4, playlist.HlsVersion);
        var group = Assert.Single(playlist.MediaSegments);
        Assert.Null(group.Key);
        Assert.Equal(["a.ts", "b.ts"], group.Segments.Select(segment => segment.Uri));
        Assert.Equal([true, false], group.Segments.Select(segment => segment.HasDiscontinuityAfter));
        Assert.True(playlist.HasEndList);
        // Durations are written in their shortest form, so 10.0 comes back as 10, and the version
        // that was assumed on loading is written out as a tag.
        Assert.Equal("#EXTM3U\n#EXT-X-VERSION:4\n\n#EXTINF:10,\na.ts\n#EXT-X-DISCONTINUITY\n#EXTINF:10,\nb.ts\n#EXT-X-ENDLIST", playlist.ToString());
    }

    [Theory]
    // A discontinuity tag belongs between the segment whose URI came last and the next one,
    // wherever the lines around it put it.
    [InlineData("#EXTINF:4,\na.ts\n#EXT-X-DISCONTINUITY\n#EXTINF:4,\nb.ts\n#EXTINF:4,\nc.ts", "100")]
    [InlineData("#EXTINF:4,\na.ts\n#EXTINF:4,\n#EXT-X-DISCONTINUITY\nb.ts\n#EXTINF:4,\nc.ts", "100")]
    [InlineData("#EXTINF:4,\na.ts\n#EXT-X-KEY:METHOD=NONE\n#EXT-X-DISCONTINUITY\n#EXTINF:4,\nb.ts\n#EXTINF:4,\nc.ts", "100")]
    [InlineData("#EXT-X-DISCONTINUITY\n#EXTINF:4,\na.ts\n#EXTINF:4,\nb.ts\n#EXT-X-DISCONTINUITY\n#EXTINF:4,\nc.ts\n#EXT-X-DISCONTINUITY", "011")]
    public void A_discontinuity_marks_the_segment_before_it(string text, string expected)
    {
        // One digit per segment, 1 where a discontinuity follows it. In the last row the leading
        // tag has no URI before it and marks nothing, the tag after b.ts marks b.ts and the
        // closing one marks c.ts, which gives 011.
        static string Marks(MediaPlaylist playlist) => string.Concat(playlist.AllSegments.Select(segment => segment.HasDiscontinuityAfter ? '1' : '0'));

        var playlist = MediaPlaylist.LoadFromText(text);
        Assert.Equal(expected, Marks(playlist));
        // Reading the written text again shows that the marks survive even where the writer moves
        // the tag to another line than the input had.
        Assert.Equal(expected, Marks(MediaPlaylist.LoadFromText(playlist.ToString())));
    }

    [Fact]
    public void Segments_group_by_the_key_before_them_and_a_key_of_method_none_is_written_only_to_end_an_earlier_key()
    {
        var playlist = MediaPlaylist.LoadFromText("""
            #EXTM3U
            #EXT-X-VERSION:3
            #EXT-X-TARGETDURATION:6
            #EXTINF:6,
            clear.ts
            #EXT-X-KEY:METHOD=AES-128,URI="k1.bin",IV=0x01
            #EXTINF:6,
            s1.ts
            #EXTINF:6,
            s2.ts
            #EXT-X-KEY:METHOD=NONE
            #EXTINF:6,
            s3.ts
            #EXTINF:5.5,
            s4.ts
            """);

        // Segments before the first key tag form a group whose Key is null, which differs from a
        // group under METHOD=NONE. The NONE tag ends the AES-128 group, so s3.ts and s4.ts land in
        // a third group.
        Assert.Equal([null, "AES-128", "NONE"], playlist.MediaSegments.Select(group => group.Key?.Method?.ToString()));
        Assert.Equal([1, 2, 2], playlist.MediaSegments.Select(group => group.Segments.Count));
        Assert.Equal("""
            #EXTM3U
            #EXT-X-VERSION:3
            #EXT-X-TARGETDURATION:6

            #EXTINF:6,
            clear.ts

            #EXT-X-KEY:METHOD=AES-128,URI="k1.bin",IV=0x01
            #EXTINF:6,
            s1.ts
            #EXTINF:6,
            s2.ts

            #EXT-X-KEY:METHOD=NONE
            #EXTINF:6,
            s3.ts
            #EXTINF:5.5,
            s4.ts
            """.ReplaceLineEndings("\n"), playlist.ToString());
        // Here the NONE key opens the playlist and there is no earlier key to end, so the group
        // writes its segment without a key line.
        Assert.Equal("#EXTINF:1,\na.ts\n", MediaPlaylist.LoadFromText("#EXT-X-KEY:METHOD=NONE\n#EXTINF:1,\na.ts").MediaSegments[0].ToString());
    }

    [Fact]
    public void Titles_byte_ranges_and_header_tags_survive_a_round_trip()
    {
        // The header tags stand in the order the writer uses, with a blank line before the
        // segments, so the input itself can serve as the expected output.
        const string text = "#EXTM3U\n#EXT-X-VERSION:4\n#EXT-X-TARGETDURATION:10\n#EXT-X-MEDIA-SEQUENCE:7\n#EXT-X-PLAYLIST-TYPE:EVENT\n#EXT-X-I-FRAMES-ONLY\n\n"
            + "#EXTINF:5.005,Intro, part one\n#EXT-X-BYTERANGE:1000@200\nmain.ts\n#EXTINF:2,\n#EXT-X-BYTERANGE:500\nmain.ts";
        var playlist = MediaPlaylist.LoadFromText(text);

        var first = playlist.AllSegments.First();
        // The title is what follows the first comma after the duration, so its own comma stays in
        // it. 1000@200 splits into a length of 1000 and a start of 200.
        Assert.Equal((5.005, "Intro, part one", 1000L, 200L), (first.Duration, first.Title, first.ByteRangeLentgh, first.ByteRangeStartSubRange));
        // A byte range without @ gives a length and no start; null keeps it apart from a start of
        // 0, and the written text again has no @.
        Assert.Null(playlist.AllSegments.Last().ByteRangeStartSubRange);
        Assert.Equal(PlaylistType.Event, playlist.PlaylistType);
        Assert.Equal((10, 7, true), (playlist.TargetDuration, playlist.MediaSequence, playlist.IFrameOnly));
        Assert.Equal(text, playlist.ToString());
    }

    [Fact]
    public void Blank_and_comment_lines_are_ignored_and_a_later_uri_line_wins()
    {
        // The second #EXTINF is followed by two URI lines: new.ts replaces old.ts and loses the
        // spaces around it. The date tag is not one the reader keeps, and it must not be mistaken
        // for a URI.
        var playlist = MediaPlaylist.LoadFromText("#EXTINF:1,\r\nfirst.ts\r\n\r\n# comment\r\n#EXT-X-PROGRAM-DATE-TIME:2020-01-01T00:00:00Z\r\n#EXTINF:1,\r\nold.ts\r\n  new.ts  \r\n");
        Assert.Equal(["first.ts", "new.ts"], playlist.AllSegments.Select(segment => segment.Uri));
    }

    [Fact]
    public void A_new_playlist_writes_version_three_and_no_empty_playlist_type_and_an_unknown_type_reads_as_none()
    {
        Assert.Equal("#EXTM3U\n#EXT-X-VERSION:3", new MediaPlaylist().ToString());

        var playlist = MediaPlaylist.LoadFromText("#EXT-X-PLAYLIST-TYPE:LIVE\n#EXT-X-MEDIA-SEQUENCE:3\n#EXTINF:1,\na.ts");
        // LIVE is no known playlist type, so it reads as null without an error and its tag is
        // missing from the written text.
        Assert.Null(playlist.PlaylistType);
        Assert.Equal("#EXTM3U\n#EXT-X-VERSION:4\n#EXT-X-MEDIA-SEQUENCE:3\n\n#EXTINF:1,\na.ts", playlist.ToString());
    }

    [Theory]
    // A ":" at the length of "#EXT-X-BYTERANGE" (16), of "#EXT-X-VERSION" (14), of neither.
    [InlineData("http://127.0.0.1:39013/seg.ts")]
    [InlineData("http://cdn.com:8080/seg.ts")]
    [InlineData("http://a.b:1/seg.ts")]
    [InlineData("parts/first:a.ts")]
    public void A_uri_line_with_a_colon_where_a_tags_value_would_start_is_read_as_the_uri(string uri)
    {
        // The version tag after the URI carries a value other than the default 4, so the
        // assertions show both that the URI line was not taken for a tag and that reading went on
        // behind it.
        var media = MediaPlaylist.LoadFromText($"#EXTINF:4,\n{uri}\n#EXT-X-VERSION:3");
        var master = MasterPlaylist.LoadFromText($"#EXTM3U\n#EXT-X-STREAM-INF:BANDWIDTH=1\n{uri}\n#EXT-X-VERSION:6");

        var segment = Assert.Single(media.AllSegments);
        Assert.Equal((uri, null, 3), (segment.Uri, segment.ByteRangeLentgh, media.HlsVersion));
        Assert.Equal((uri, 6), (Assert.Single(master.Streams).Uri, master.HlsVersion));
    }

    /// <summary>
    /// The first row fails because it has no #EXTINF at all. 4.5 is no whole number, and
    /// 99999999999 is well formed but too large for a 32-bit integer. NaN and -Infinity are texts
    /// that double.Parse can accept, so a duration needs a check beyond parsing.
    /// </summary>
    [Theory]
    [InlineData("#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:4\n#EXT-X-ENDLIST", "#EXTINF")]
    [InlineData("#EXTM3U\n#EXTINF:four,\na.ts", "#EXTINF")]
    [InlineData("#EXT-X-TARGETDURATION:4.5\n#EXTINF:4,\na.ts", "#EXT-X-TARGETDURATION")]
    [InlineData("#EXT-X-VERSION:three\n#EXTINF:4,\na.ts", "#EXT-X-VERSION")]
    [InlineData("#EXT-X-MEDIA-SEQUENCE:99999999999\n#EXTINF:4,\na.ts", "#EXT-X-MEDIA-SEQUENCE")]
    [InlineData("#EXTINF:4,\n#EXT-X-BYTERANGE:10@start\na.ts", "#EXT-X-BYTERANGE")]
    [InlineData("#EXTINF:NaN,\na.ts", "#EXTINF")]
    [InlineData("#EXTINF:-Infinity,\na.ts", "#EXTINF")]
    public void A_malformed_playlist_fails_with_a_format_error(string text, string named)
    {
        // Assert.Throws accepts the exact type and no other, so an OverflowException escaping from
        // the number that is too large would fail the test.
        var error = Assert.Throws<FormatException>(() => MediaPlaylist.LoadFromText(text));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Files_read_as_utf8_with_a_byte_order_mark_and_a_missing_file_is_named()
    {
        using var folder = new TempFolder();
        // The version tag sits directly behind the byte order mark. Reading 3 and not the default
        // 4 shows that the mark did not become part of the first line.
        var path = folder.Write("bom.m3u8", [.. "\uFEFF"u8.ToArray(), .. "#EXT-X-VERSION:3\r\n#EXTINF:1,Ünïcode\r\nä.ts\r\n"u8.ToArray()]);

        var playlist = MediaPlaylist.LoadFromFile(path);
        Assert.Equal((3, "Ünïcode", "ä.ts"), (playlist.HlsVersion, playlist.AllSegments.Single().Title, playlist.AllSegments.Single().Uri));

        var missing = folder["none.m3u8"];
        var error = Assert.Throws<FileNotFoundException>(() => MediaPlaylist.LoadFromFile(missing));
        Assert.Equal("File not found : " + missing, error.Message);
        Assert.Equal("File not found : " + missing, Assert.Throws<FileNotFoundException>(() => MasterPlaylist.LoadFromFile(missing)).Message);
    }
}
