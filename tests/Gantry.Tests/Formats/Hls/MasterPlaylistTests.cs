/*
 * Feeds master playlist text to MasterPlaylist.LoadFromText and compares both the parsed lists and
 * the exact text ToString writes. The first test mixes the tag kinds in one playlist to pin down
 * how they are regrouped; the second covers the version tag and a playlist with nothing else in
 * it.
 */
using Gantry.Formats.Hls;
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Tests.Formats.Hls;

public sealed class MasterPlaylistTests
{
    [Fact]
    public void A_master_playlist_reads_every_kind_and_writes_them_in_blocks()
    {
        var playlist = MasterPlaylist.LoadFromText("""
            #EXTM3U
            #EXT-X-INDEPENDENT-SEGMENTS
            #EXT-X-STREAM-INF:BANDWIDTH=1280000,AVERAGE-BANDWIDTH=1000000,CODECS="avc1.4d401f,mp4a.40.2",AUDIO="aud",SUBTITLES="subs"
            # the low variant
            low/index.m3u8
            #EXT-X-MEDIA:TYPE=AUDIO,GROUP-ID="aud",NAME="English",DEFAULT=YES,URI="en/index.m3u8"
            #EXT-X-I-FRAME-STREAM-INF:BANDWIDTH=86000,URI="low/iframe.m3u8"
            #EXT-X-STREAM-INF:BANDWIDTH=2560000
            #EXT-X-MEDIA-SEQUENCE:1
            orphan.m3u8
            """);

        Assert.Equal(MasterPlaylist.DefaultHlsVersion, playlist.HlsVersion);
        // The comment line between the first stream and its URI is skipped, but the second stream
        // is followed by another tag, so it keeps a null URI and orphan.m3u8 belongs to nothing.
        Assert.Equal(["low/index.m3u8", null], playlist.Streams.Select(stream => stream.Uri));
        Assert.Equal(MediaType.Audio, Assert.Single(playlist.Medias).Type);
        Assert.Equal("low/iframe.m3u8", Assert.Single(playlist.IFrameStreams).Uri);
        // Renditions come first, then I-frame streams, then variants, whatever the input order.
        // Within a variant its URI follows \r\n, while the blocks are joined by \n.
        Assert.Equal(
            "#EXTM3U\n#EXT-X-VERSION:4\n\n"
            + "#EXT-X-MEDIA:AUTOSELECT=NO,DEFAULT=YES,GROUP-ID=\"aud\",TYPE=AUDIO,NAME=\"English\",URI=\"en/index.m3u8\"\n\n"
            + "#EXT-X-I-FRAME-STREAM-INF:BANDWIDTH=86000,URI=\"low/iframe.m3u8\"\n\n"
            + "#EXT-X-STREAM-INF:BANDWIDTH=1280000,AVERAGE-BANDWIDTH=1000000,CODECS=\"avc1.4d401f,mp4a.40.2\",AUDIO=\"aud\",SUBTITLES=\"subs\"\r\nlow/index.m3u8\n"
            + "#EXT-X-STREAM-INF:BANDWIDTH=2560000",
            playlist.ToString());
    }

    [Fact]
    public void The_version_is_read_from_its_tag_and_an_empty_playlist_writes_only_the_header()
    {
        var playlist = MasterPlaylist.LoadFromText("#EXTM3U\r\n#EXT-X-VERSION:7\r\n");
        Assert.Equal("#EXTM3U\n#EXT-X-VERSION:7", playlist.ToString());
        Assert.Throws<FormatException>(() => MasterPlaylist.LoadFromText("#EXT-X-VERSION:seven"));
    }
}
