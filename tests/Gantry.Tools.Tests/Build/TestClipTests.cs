/*
 * Builds video clips described in build.json and checks the files by running ffprobe and ffmpeg,
 * which must both be installed. Run and RunBytes return a tool's standard output as text or bytes.
 * Decoded frames are packed rgb24, row by row, so pixel x + y * width starts at three times that
 * index, which is how Rounded reads it.
 */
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
        // Read before the second build writes the same path, so that the two results can be
        // compared.
        var first = File.ReadAllBytes(clip);
        ContentBuilder.Build(fixture.Source, fixture.Package);

        Assert.Equal(first, File.ReadAllBytes(clip));
        // ffprobe prints one line per stream; the audio stream has no width or height, so its line
        // is the type alone.
        Assert.Equal("video,64,32\naudio", Run("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,width,height", "-of", "csv=p=0", clip).Trim().Replace("\r", ""));
        var seconds = double.Parse(Run("ffprobe", "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", clip), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1.9, 2.2);
        var frame = RunBytes("ffmpeg", "-v", "error", "-i", clip, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        // The points are the middles of the four quarters, in the order of the colours: top left,
        // top right, bottom left, bottom right. For example (16, 8) is pixel 16 + 8 * 64 = 528, at
        // byte 1584.
        Assert.Equal([(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0)], new[] { (16, 8), (48, 8), (16, 24), (48, 24) }.Select(at => Rounded(frame, at.Item1 + at.Item2 * 64)));
    }

    [Fact]
    public void A_sweeping_test_clip_moves_a_white_bar_along_its_middle_and_leaves_the_quarters_middles_clear()
    {
        using var fixture = new BuiltFixture(build: false);
        fixture.WriteSource("build.json", """
            { "clips": [ { "raw": "video/sweep.mp4", "colours": ["red", "lime", "blue", "yellow"], "width": 64, "height": 48, "seconds": 2, "sweep": true } ] }
            """);

        ContentBuilder.Build(fixture.Source, fixture.Package);
        var clip = Path.Combine(fixture.Packaged, "video", "sweep.mp4");
        // Frames 5 and 15 (half a second and a second and a half in): the bar, 8 x 8 px, has crossed
        // 18 and 54 px of its 72 px way, so it covers x 10..17 and then 46..53 of the middle row.
        var frames = RunBytes("ffmpeg", "-v", "error", "-i", clip, "-vf", "select='eq(n\\,5)+eq(n\\,15)'", "-vsync", "0", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1");
        // One frame is 64 * 48 * 3 = 9216 bytes, and the two selected frames follow each other
        // without a gap.
        var (early, late) = (frames[..(64 * 48 * 3)], frames[(64 * 48 * 3)..]);

        // Rows 24 and 26 both lie in the lower half, so where the bar is absent they show the
        // bottom colours: yellow at x 50 early, blue at x 14 late.
        Assert.Equal(((255, 255, 255), (255, 255, 0)), (Rounded(early, 14 + 24 * 64), Rounded(early, 50 + 26 * 64)));
        Assert.Equal(((0, 0, 255), (255, 255, 255)), (Rounded(late, 14 + 26 * 64), Rounded(late, 50 + 24 * 64)));
        Assert.Equal([(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 0)], new[] { (16, 12), (48, 12), (16, 36), (48, 36) }.Select(at => Rounded(late, at.Item1 + at.Item2 * 64)));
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
        // The output has to be drained before waiting: a raw frame can fill the pipe, and the tool
        // would then block while this process waited for it to exit.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        return output.ToArray();
    }
}
