using System.Diagnostics;

namespace Gantry.Engine.Tests.Video;

/// <summary>
/// Media made once with ffmpeg in a temp folder: "tracks.mp4", 4 s at 10 frames a second, red for
/// its first second and blue after, with the audio tracks "English" (a quiet tone) and
/// "french" (a loud one); "silent.mp4", 1 s of green without sound; "variable.mp4", 2 s of white at 10 frames a second for the
/// first and 30 for the second, without sound; "short/short.m3u8", an HLS
/// playlist of 2 s in 1 s segments; "text.mp4", a text file that is no video; and "empty.y4m", a picture stream without a single frame.
/// </summary>
public sealed class VideoMedia : IDisposable
{
    public const int Width = 64;
    public const int Height = 48;

    public VideoMedia()
    {
        Directory.CreateDirectory(Path.Combine(Root, "short"));
        FFmpeg(Root, "-f", "lavfi", "-i", $"color=c=red:s={Width}x{Height}:r=10:d=1", "-f", "lavfi", "-i", $"color=c=blue:s={Width}x{Height}:r=10:d=3",
            "-f", "lavfi", "-i", "aevalsrc=0.1*sin(2*PI*440*t):s=48000:d=4", "-f", "lavfi", "-i", "aevalsrc=0.8*sin(2*PI*440*t):s=48000:d=4",
            "-filter_complex", "[0:v][1:v]concat=n=2:v=1:a=0[v]", "-map", "[v]", "-map", "2:a", "-map", "3:a",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-metadata:s:a:0", "handler_name=English", "-metadata:s:a:1", "handler_name=french", "tracks.mp4");
        FFmpeg(Root, "-f", "lavfi", "-i", $"color=c=green:s={Width}x{Height}:r=10:d=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", "silent.mp4");
        FFmpeg(Root, "-f", "lavfi", "-i", $"color=c=white:s={Width}x{Height}:r=30:d=2", "-vf", "select='gte(t,1)+not(mod(n,3))'", "-vsync", "vfr",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "variable.mp4");
        FFmpeg(Path.Combine(Root, "short"), "-f", "lavfi", "-i", $"color=c=yellow:s={Width}x{Height}:r=10:d=2", "-c:v", "mpeg2video", "-g", "10",
            "-f", "hls", "-hls_time", "1", "-hls_playlist_type", "vod", "short.m3u8");
        File.WriteAllText(this["text.mp4"], "this is not a video");
        File.WriteAllText(this["empty.y4m"], "YUV4MPEG2 W64 H48 F10:1 Ip A1:1 C420jpeg\n");
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "gantry-tests", "video-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => Path.Combine(Root, name);

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void FFmpeg(string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { WorkingDirectory = folder, RedirectStandardError = true };
        foreach (var argument in (string[])["-v", "error", "-nostdin", "-y", .. arguments]) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"ffmpeg failed: {errors}");
    }
}
