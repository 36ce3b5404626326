/*
 * Runs the external prober on a media location and turns its JSON report into the picture size,
 * frame rate, duration and audio tracks a playback session is set up from. Probe gathers the whole
 * output and checks the exit code before Read parses it. The small helpers return null for missing
 * or unusable values, so Read can chain fallbacks. The call blocks until the prober ends, so
 * PlaybackSession runs it on a worker task.
 */
using System.Globalization;
using System.Text.Json;

namespace Gantry.Engine.Video;

/// <summary>Reads a media's streams with ffprobe. Media without a picture stream, or with a picture too large to buffer, fails.</summary>
internal static class MediaProbe
{
    /// <summary>The largest picture side played; a larger one would not fit the frame buffers.</summary>
    public const int MaxSide = 8192;

    public static MediaInfo Probe(MediaLocation location)
    {
        using var process = DecoderTools.Start(DecoderTools.Prober,
            ["-v", "error", "-print_format", "json", "-show_streams", "-show_format", .. location.InputArguments()]);
        using var output = new MemoryStream();
        // Drained before Finish, because a process blocked on a full output pipe would never exit.
        process.Output.CopyTo(output);
        var (exitCode, errors) = process.Finish();
        if (exitCode != 0) throw new MediaDecodeException(errors.Length > 0 ? errors : $"{DecoderTools.Prober} exited with {exitCode}");
        return Read(output.ToArray());
    }

    private static MediaInfo Read(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        var streams = root.TryGetProperty("streams", out var list) ? list.EnumerateArray().ToList() : [];
        var video = streams.FirstOrDefault(stream => Text(stream, "codec_type") == "video");
        // With no match, FirstOrDefault gives a default element of kind Undefined, on which
        // TryGetProperty would throw.
        if (video.ValueKind != JsonValueKind.Object || !video.TryGetProperty("width", out var width) || !video.TryGetProperty("height", out var height))
            throw new MediaDecodeException("the media has no picture stream");
        // At the limit, an RGBA frame takes 8192 * 8192 * 4 = 268,435,456 bytes, which still fits
        // the int PlaybackSession computes.
        if (!width.TryGetInt32(out var w) || !height.TryGetInt32(out var h) || w is < 1 or > MaxSide || h is < 1 or > MaxSide)
            throw new MediaDecodeException($"the picture size {width}x{height} is not between 1 and {MaxSide}");
        // The index counts audio streams only, as the decoder's "0:a:N" mapping expects: video,
        // audio, audio gives 0 and 1.
        var audio = streams.Where(stream => Text(stream, "codec_type") == "audio").Select((stream, i) => new AudioTrack(i, TrackName(stream, i))).ToList();
        var frameRate = Rate(Text(video, "avg_frame_rate")) ?? Rate(Text(video, "r_frame_rate")) ?? 25;
        var duration = Number(root.TryGetProperty("format", out var format) ? Text(format, "duration") : null) ?? Number(Text(video, "duration")) ?? 0;
        return new MediaInfo(w, h, frameRate, duration, audio);
    }

    private static string TrackName(JsonElement stream, int position)
    {
        // Without tags the default element makes each Text call return null, ending at "Track 1"
        // for position 0.
        var tags = stream.TryGetProperty("tags", out var found) ? found : default;
        if (Text(tags, "title") is { Length: > 0 } title) return title;
        // MP4 keeps a track's name as its handler name; ffmpeg's own default says nothing.
        if (Text(tags, "handler_name") is { Length: > 0 } handler and not "SoundHandler") return handler;
        return Text(tags, "language") is { Length: > 0 } language and not "und" ? language : $"Track {position + 1}";
    }

    private static string? Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static double? Number(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;

    /// <summary>
    /// "30000/1001" gives about 29.97; "0/0" gives null, since Number rejects zero, so the caller
    /// tries its next source.
    /// </summary>
    private static double? Rate(string? fraction)
    {
        var parts = fraction?.Split('/');
        if (parts is not [var top, var bottom] || Number(top) is not { } numerator || Number(bottom) is not { } denominator) return null;
        return numerator / denominator;
    }
}
