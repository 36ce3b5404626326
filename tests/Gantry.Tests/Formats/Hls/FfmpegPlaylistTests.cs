/*
 * Uses playlists encoded once by the shared HlsMaterial fixture to test MediaPlaylist and
 * MasterPlaylist against real ffmpeg output. A test loads a playlist, checks its parsed values, or
 * turns it back into text and compares that with the source. Written copies go into the fixture's
 * folders and are probed for the same duration.
 */
using Gantry.Formats.Hls;
using Gantry.Formats.Hls.Attributes;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats.Hls;

/// <summary>Playlists made by ffmpeg read into the model, written back and played by ffprobe.</summary>
public sealed class FfmpegPlaylistTests(HlsMaterial material) : IClassFixture<HlsMaterial>
{
    [ToolFact("ffmpeg", "ffprobe")]
    public void A_media_playlist_reads_as_ffmpeg_wrote_it()
    {
        var playlist = MediaPlaylist.LoadFromFile(material["plain/plain.m3u8"]);

        Assert.Equal((3, 4, 0, PlaylistType.Vod, true), (playlist.HlsVersion, playlist.TargetDuration, playlist.MediaSequence, playlist.PlaylistType, playlist.HasEndList));
        var group = Assert.Single(playlist.MediaSegments);
        Assert.Equal(["plain0.ts", "plain1.ts", "plain2.ts"], group.Segments.Select(segment => segment.Uri));
        // Ten seconds cut every four seconds leave a last segment of two.
        Assert.Equal([4.0, 4.0, 2.0], group.Segments.Select(segment => segment.Duration));
    }

    [ToolTheory("ffmpeg", "ffprobe")]
    [InlineData("plain/plain.m3u8")]
    [InlineData("short/short.m3u8")]
    [InlineData("encrypted/encrypted.m3u8")]
    public void A_media_playlist_written_back_keeps_its_lines_and_plays_the_same(string file)
    {
        var written = MediaPlaylist.LoadFromFile(material[file]).ToString();

        // ffmpeg writes durations with six decimals; every other line comes back as it was.
        Assert.Equal(material.Text(file).Replace(".000000,", ",", StringComparison.Ordinal).TrimEnd(), written.Replace("\n\n", "\n", StringComparison.Ordinal));
        // Parsing the written text and writing it again must change nothing, so the output is a
        // stable form.
        Assert.Equal(written, MediaPlaylist.LoadFromText(written).ToString());
        // The copy has to sit beside the original, because its segment and key URIs are relative
        // file names.
        var copy = material[Path.ChangeExtension(file, ".copy.m3u8")];
        File.WriteAllText(copy, written);
        Assert.Equal(HlsMaterial.ProbeDuration(material[file]), HlsMaterial.ProbeDuration(copy), 3);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void The_encrypted_playlist_keeps_its_key_with_the_iv()
    {
        // Single also asserts that the one key covers one group holding all the segments.
        var key = Assert.Single(MediaPlaylist.LoadFromFile(material["encrypted/encrypted.m3u8"]).MediaSegments).Key!;
        Assert.Equal((MethodType.AES_128, "enc.key"), (key.Method, key.Uri));
        // The key's text must occur in ffmpeg's playlist exactly, so attribute order, quoting and
        // the IV all count.
        Assert.Contains(key.ToString(), material.Text("encrypted/encrypted.m3u8"), StringComparison.Ordinal);
    }

    [ToolFact("ffmpeg", "ffprobe")]
    public void A_master_playlist_of_two_variants_round_trips_and_plays()
    {
        var playlist = MasterPlaylist.LoadFromFile(material["master/master.m3u8"]);

        Assert.Equal(3, playlist.HlsVersion);
        Assert.Equal([("v0.m3u8", "64x48"), ("v1.m3u8", "32x24")], playlist.Streams.Select(stream => (stream.Uri, stream.Resolution?.ToString())));
        // The exact bandwidth depends on the encoder, so only a positive value is required.
        Assert.All(playlist.Streams, stream => Assert.True(stream.Bandwidth > 0));
        var written = playlist.ToString();
        Assert.Equal(NonBlankLines(material.Text("master/master.m3u8")), NonBlankLines(written));
        var copy = material["master/copy.m3u8"];
        File.WriteAllText(copy, written);
        Assert.Equal(HlsMaterial.ProbeDuration(material["master/master.m3u8"]), HlsMaterial.ProbeDuration(copy), 3);
    }

    /// <summary>
    /// Splitting on both characters and dropping empty parts makes the comparison ignore blank
    /// lines and line-ending style, but not line order.
    /// </summary>
    private static string[] NonBlankLines(string text) => text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
}
