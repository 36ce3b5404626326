using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Gantry.Tools.Build;

/// <summary>
/// Makes the test clips of "build.json" with the machine's ffmpeg. The output carries no time
/// stamps or encoder names and is encoded on one thread, so the same settings give the same bytes.
/// </summary>
public static class TestClips
{
    /// <summary>The clips' raw paths and bytes; every clip that cannot be made is a build problem.</summary>
    public static IReadOnlyList<(string ResourcePath, byte[] Bytes)> Make(IReadOnlyList<TestClip> clips)
    {
        if (clips.Count == 0) return [];
        var problems = new BuildProblems();
        var made = new List<(string, byte[])>();
        var folder = Directory.CreateTempSubdirectory("gantry-clips-").FullName;
        try
        {
            foreach (var clip in clips)
            {
                if (Encode(clip, Path.Combine(folder, made.Count + ".mp4")) is { } error) problems.Add($"{BuildSettings.FileName}: clip \"{clip.raw}\": {error}");
                else made.Add((clip.raw, File.ReadAllBytes(Path.Combine(folder, made.Count + ".mp4"))));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        problems.ThrowIfAny();
        return made;
    }

    private static string? Encode(TestClip clip, string output)
    {
        var seconds = clip.seconds.ToString(CultureInfo.InvariantCulture);
        var quarter = $"{clip.width / 2}x{clip.height / 2}";
        var inputs = clip.colours.SelectMany(colour => (string[])["-f", "lavfi", "-i", $"color=c={colour}:s={quarter}:r=10:d={seconds}"]);
        string[] arguments =
        [
            "-v", "error", "-nostdin", "-y", .. inputs, "-f", "lavfi", "-i", $"sine=frequency=440:sample_rate=48000:d={seconds}",
            "-filter_complex", "[0:v][1:v]hstack[top];[2:v][3:v]hstack[bottom];[top][bottom]vstack" + Sweep(clip) + ",format=yuv420p[v];[4:a]" + Swell(clip) + "[a]",
            "-map", "[v]", "-map", "[a]", "-c:v", "libx264", "-threads", "1", "-c:a", "aac",
            "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:v", "+bitexact", "-flags:a", "+bitexact", output,
        ];
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : errors.Trim();
        }
        catch (Win32Exception)
        {
            return "ffmpeg is not installed (Debian: ffmpeg)";
        }
    }

    // With the sweep, the tone (an eighth of full scale as ffmpeg makes it) swells to half of full
    // scale and fades to a twentieth with the bar's crossing, so that its level moves too.
    private static string Swell(TestClip clip) => clip.sweep ? "volume='2.2-1.8*cos(PI*t)':eval=frame" : "anull";

    // A bar an eighth of the width wide and a sixth of the height high, over the picture's middle,
    // enters at the left and leaves at the right every two seconds; the quarters' middles stay clear.
    private static string Sweep(TestClip clip)
    {
        if (!clip.sweep) return "";
        var (width, height) = (clip.width / 8 / 2 * 2, clip.height / 6 / 2 * 2);
        var seconds = clip.seconds.ToString(CultureInfo.InvariantCulture);
        return $"[quarters];color=c=white:s={width}x{height}:r=10:d={seconds}[bar];"
            + $"[quarters][bar]overlay=x='mod(t*{clip.width + width}/2\\,{clip.width + width})-{width}':y=(H-h)/2";
    }
}
