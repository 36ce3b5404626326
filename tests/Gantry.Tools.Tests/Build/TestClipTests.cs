using System.Diagnostics;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class TestClipTests
{
    [Fact]
    public void A_test_clip_becomes_a_raw_video_of_its_size_length_and_quarter_colours_the_same_on_every_build()
    {
        using var fixture = new BuiltFixture(build: false);
        fixture.WriteSource("build.json", """
            { "clips": [ { "raw": "video/quarters.mp4", "colours": ["red", "lime", "blue", "0xffff00"], "width": 64, "height": 32, "seconds": 2 } ] }
            """);

        ContentBuilder.Build(fixture.Source, fixture.Package);
        var clip = Path.Combine(fixture.Packaged, "video", "quarters.mp4");
        var first = File.ReadAllBytes(clip);
        ContentBuilder.Build(fixture.Source, fixture.Package);

        Assert.Equal(first, File.ReadAllBytes(clip));
        Assert.Equal("video,64,32\naudio", Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,width,height", "-of", "csv=p=0", clip).Trim().Replace("\r", ""));
        var seconds = double.Parse(Run("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", clip), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1.9, 2.2);
        var frame = RunBytes("ffmpeg", "-v", "error", "-i", clip, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        Assert.Equal([(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0)], new[] { (16, 8), (48, 8), (16, 24), (48, 24) }.Select(at => Rounded(frame, at.Item1 + at.Item2 * 64)));
    }

    // Colour channels to the nearest of 0 and 255, as encoding moves them a little.
    private static (int, int, int) Rounded(byte[] rgb, int pixel) => (rgb[pixel * 3] / 128 * 255, rgb[pixel * 3 + 1] / 128 * 255, rgb[pixel * 3 + 2] / 128 * 255);

    private static string Run(string tool, params string[] arguments) => System.Text.Encoding.UTF8.GetString(RunBytes(tool, arguments));

    private static byte[] RunBytes(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        return output.ToArray();
    }
}
