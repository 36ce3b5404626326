using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gantry.Formats.Hls;

namespace Gantry.Bench.Formats;

/// <summary>
/// Reading and writing a VOD media playlist of segments of about 4 s, as ffmpeg writes them, at
/// three sizes: the time divided by the count is the cost per segment, which should not grow with
/// the playlist. The baseline splits the text into lines and parses every duration, keeping nothing.
/// </summary>
[MemoryDiagnoser]
public class HlsPlaylistBenchmarks
{
    private string text = null!;
    private MediaPlaylist playlist = null!;

    [Params(1_000, 10_000, 100_000)]
    public int SegmentCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder("#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:5\n#EXT-X-MEDIA-SEQUENCE:0\n#EXT-X-PLAYLIST-TYPE:VOD\n");
        for (var i = 0; i < SegmentCount; i++)
            builder.Append(CultureInfo.InvariantCulture, $"#EXTINF:{4 + (i % 7) / 10.0:0.000000},\nvideo{i}.ts\n");
        text = builder.Append("#EXT-X-ENDLIST\n").ToString();
        playlist = MediaPlaylist.LoadFromText(text);
    }

    [Benchmark(Baseline = true)]
    public double SplitAndParse()
    {
        var total = 0.0;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("#EXTINF:", StringComparison.Ordinal)) total += double.Parse(line.AsSpan(8, line.IndexOf(',') - 8), CultureInfo.InvariantCulture);
        }
        return total;
    }

    [Benchmark]
    public MediaPlaylist Read() => MediaPlaylist.LoadFromText(text);

    [Benchmark]
    public string Write() => playlist.ToString();
}
