using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gantry.Formats.Hls;

namespace Gantry.Bench.Formats;

/// <summary>Reading and writing a VOD media playlist of 10 000 segments of about 4 s, as ffmpeg writes them.</summary>
[MemoryDiagnoser]
public class HlsPlaylistBenchmarks
{
    private const int SegmentCount = 10_000;

    private string text = null!;
    private MediaPlaylist playlist = null!;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder("#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:5\n#EXT-X-MEDIA-SEQUENCE:0\n#EXT-X-PLAYLIST-TYPE:VOD\n");
        for (var i = 0; i < SegmentCount; i++)
            builder.Append(CultureInfo.InvariantCulture, $"#EXTINF:{4 + (i % 7) / 10.0:0.000000},\nvideo{i}.ts\n");
        text = builder.Append("#EXT-X-ENDLIST\n").ToString();
        playlist = MediaPlaylist.LoadFromText(text);
    }

    [Benchmark]
    public MediaPlaylist Read() => MediaPlaylist.LoadFromText(text);

    [Benchmark]
    public string Write() => playlist.ToString();
}
