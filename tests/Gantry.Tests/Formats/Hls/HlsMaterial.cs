using Gantry.Tests.Util;

namespace Gantry.Tests.Formats.Hls;

/// <summary>
/// Playlists and segments made by ffmpeg from its test pattern, in a temporary folder: media
/// playlists of 10 s in 4 s segments ("plain"), 3 s in 2 s segments ("short") and 5 s in one
/// segment ("single"); AES-128 playlists of 6 s and 4 s under their own keys ("encrypted",
/// "encrypted2"); and a master playlist
/// of two variants ("master"). Empty when ffmpeg is not installed (the tests that use it skip).
/// </summary>
public sealed class HlsMaterial : IDisposable
{
    private readonly TempFolder folder = new();

    public HlsMaterial()
    {
        if (!ExternalTool.IsInstalled("ffmpeg")) return;
        Encode("plain", seconds: 10, segmentSeconds: 4);
        Encode("short", seconds: 3, segmentSeconds: 2);
        Encode("single", seconds: 5, segmentSeconds: 5);
        EncodeEncrypted("encrypted", seconds: 6, firstKeyByte: 1);
        EncodeEncrypted("encrypted2", seconds: 4, firstKeyByte: 101);
        Directory.CreateDirectory(folder["master"]);
        FFmpeg("master", 4, "-map", "0:v", "-map", "0:v", "-c:v", "mpeg2video", "-b:v:0", "200k", "-b:v:1", "100k", "-s:v:1", "32x24", "-g", "10",
            "-f", "hls", "-hls_time", "2", "-hls_playlist_type", "vod", "-master_pl_name", "master.m3u8", "-var_stream_map", "v:0 v:1", "v%v.m3u8");
    }

    public string Root => folder.Path;

    /// <summary>The full path of a made file, such as "plain/plain.m3u8".</summary>
    public string this[string relativePath] => folder[relativePath];

    public string Text(string relativePath) => File.ReadAllText(folder[relativePath]);

    /// <summary>The duration ffprobe reports for a playlist, in seconds.</summary>
    public static double ProbeDuration(string playlist)
    {
        var text = ExternalTool.RunText("ffprobe", ["-v", "error", "-allowed_extensions", "ALL", "-show_entries", "format=duration", "-of", "csv=p=0", playlist]);
        return double.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Dispose() => folder.Dispose();

    private void EncodeEncrypted(string name, int seconds, int firstKeyByte)
    {
        folder.Write($"{name}/enc.key", Enumerable.Range(firstKeyByte, 16).Select(i => (byte)i).ToArray());
        folder.Write($"{name}/key.info", "enc.key\n" + folder[$"{name}/enc.key"] + "\n");
        Encode(name, seconds, segmentSeconds: 2, "-hls_key_info_file", folder[$"{name}/key.info"]);
    }

    /// <summary>The frames ffmpeg decodes from a playlist, and its error output (empty when every segment decoded cleanly).</summary>
    public static (int Frames, string Errors) Decode(string playlist)
    {
        var text = ExternalTool.RunText("ffprobe", ["-v", "error", "-allowed_extensions", "ALL", "-count_frames", "-select_streams", "v:0", "-show_entries", "stream=nb_read_frames", "-of", "csv=p=0", playlist]);
        var decoded = ExternalTool.RunCapturing("ffmpeg", ["-v", "error", "-nostdin", "-allowed_extensions", "ALL", "-i", playlist, "-f", "null", "-"]);
        // A transport stream reads as several programs of the one stream; the first line counts it.
        var frames = text.Split([',', '\n'], StringSplitOptions.RemoveEmptyEntries)[0];
        return (int.Parse(frames, System.Globalization.CultureInfo.InvariantCulture), decoded.Error.Trim());
    }

    private void Encode(string name, int seconds, int segmentSeconds, params string[] extra)
    {
        Directory.CreateDirectory(folder[name]);
        FFmpeg(name, seconds, ["-c:v", "mpeg2video", "-g", "10", .. extra, "-f", "hls", "-hls_time", $"{segmentSeconds}", "-hls_playlist_type", "vod", $"{name}.m3u8"]);
    }

    // A tiny picture at 10 frames a second keeps encoding fast; one key frame a second lets
    // segments end on whole seconds. ffmpeg runs in the playlist's folder, so segment URIs are
    // plain file names.
    private void FFmpeg(string name, int seconds, params string[] output) =>
        ExternalTool.Run("ffmpeg", ["-v", "error", "-nostdin", "-f", "lavfi", "-i", $"testsrc=d={seconds}:s=64x48:r=10", .. output], workingDirectory: folder[name]);
}
