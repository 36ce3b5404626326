using Gantry.Tests.Startup;
using Gantry.Tests.Util;
using Gantry.Tools.Build;

namespace Gantry.Tests.UI.Widgets.Media;

/// <summary>
/// A package built once whose raw files are videos made by ffmpeg: "video/a.mp4" (3 s at 10
/// frames a second, red for a second then blue, audio tracks "English", a quiet tone, and
/// "french", a loud one) with its subtitles "video/a.srt"; pictures of 1920 x 1080, 1080 x 1920
/// and 1920 x 2160 ("video/wide.mp4", "video/tall.mp4", "video/packed.mp4"); the HLS playlist
/// "video/short/short.m3u8" of 2 s in 1 s segments; "video/text.mp4", which is no video; and the
/// sample gallery's clip and subtitles under "videos/gallery/", made by the content build from
/// the sample's own settings.
/// </summary>
public sealed class VideoWidgetMedia : IDisposable
{
    public const string Subtitles = """
        1
        00:00:00,100 --> 00:00:00,500
        x|y|z

        2
        00:00:00,600 --> 00:00:00,900
        whole line

        3
        not a timing line
        lost

        4
        00:00:02,000 --> 00:00:02,900
        again|shown
        """;

    public const string GalleryClip = "videos/gallery/colours.mp4";
    public const string GallerySubtitles = "videos/gallery/colours.srt";

    private readonly TempFolder root = new();

    public VideoWidgetMedia()
    {
        if (!ExternalTool.IsInstalled("ffmpeg")) return;
        FFmpeg("video", "-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=1", "-f", "lavfi", "-i", "color=c=blue:s=64x48:r=10:d=2",
            "-f", "lavfi", "-i", "aevalsrc=0.1*sin(2*PI*440*t):s=48000:d=3", "-f", "lavfi", "-i", "aevalsrc=0.8*sin(2*PI*440*t):s=48000:d=3",
            "-filter_complex", "[0:v][1:v]concat=n=2:v=1:a=0[v]", "-map", "[v]", "-map", "2:a", "-map", "3:a", "-c:v", "libx264", "-pix_fmt", "yuv420p",
            "-c:a", "aac", "-metadata:s:a:0", "handler_name=English", "-metadata:s:a:1", "handler_name=french", "a.mp4");
        root.Write("source/raw/video/a.srt", Subtitles);
        foreach (var (name, size) in new[] { ("wide", "1920x1080"), ("tall", "1080x1920"), ("packed", "1920x2160") })
            FFmpeg("video", "-f", "lavfi", "-i", $"color=c=gray:s={size}:r=10:d=0.2", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", name + ".mp4");
        FFmpeg("video/short", "-f", "lavfi", "-i", "color=c=yellow:s=64x48:r=10:d=2", "-c:v", "mpeg2video", "-g", "10",
            "-f", "hls", "-hls_time", "1", "-hls_playlist_type", "vod", "short.m3u8");
        root.Write("source/raw/video/text.mp4", "this is not a video");
        WriteGalleryClip();
        ContentBuilder.Build(root["source"], Package);
    }

    /// <summary>The package folder holding "bundles/android".</summary>
    public string Package => root["package"];

    public void Dispose() => root.Dispose();

    private void WriteGalleryClip()
    {
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DemoSample.SourceFolder, "build.json")));
        root.Write("source/build.json", $$"""{ "clips": {{settings.RootElement.GetProperty("clips").GetRawText()}} }""");
        root.Write("source/raw/" + GallerySubtitles, File.ReadAllBytes(Path.Combine(DemoSample.SourceFolder, "raw", GallerySubtitles)));
    }

    private void FFmpeg(string folder, params string[] arguments)
    {
        var output = root["source/raw/" + folder];
        Directory.CreateDirectory(output);
        ExternalTool.Run("ffmpeg", ["-v", "error", "-nostdin", "-y", .. arguments], workingDirectory: output);
    }
}
