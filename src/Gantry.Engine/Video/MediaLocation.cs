namespace Gantry.Engine.Video;

/// <summary>
/// Where media comes from: a local file (handed to the decoder as "file:" so a name starting with
/// "-" or holding ":" is never read as an option or a protocol) or an http(s) URL. The decoder may
/// use only the protocols the kind needs, so a local playlist cannot make it fetch from the network.
/// </summary>
public sealed record MediaLocation(string Source, bool IsUrl)
{
    private const string LocalProtocols = "file,crypto";
    private const string UrlProtocols = "http,https,tcp,tls,crypto";
    private const int NetworkTimeoutSeconds = 10;

    /// <summary>The location of an absolute local path or an http(s) URL; null for anything else.</summary>
    public static MediaLocation? From(string? pathOrUrl)
    {
        // A NUL names no file; the path functions would throw on it.
        if (string.IsNullOrEmpty(pathOrUrl) || pathOrUrl.Contains('\0')) return null;
        if (Uri.TryCreate(pathOrUrl, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
            return new MediaLocation(uri.AbsoluteUri, IsUrl: true);
        return Path.IsPathFullyQualified(pathOrUrl) ? new MediaLocation(Path.GetFullPath(pathOrUrl), IsUrl: false) : null;
    }

    /// <summary>Whether there is something to open: a URL, or a local file that exists.</summary>
    public bool Exists => IsUrl || File.Exists(Source);

    /// <summary>The decoder's input options, starting at <paramref name="seconds"/>.</summary>
    public IReadOnlyList<string> InputArguments(double seconds = 0)
    {
        List<string> arguments = ["-protocol_whitelist", IsUrl ? UrlProtocols : LocalProtocols];
        // A server that stops answering fails the read instead of holding the media loading or stalled for ever.
        if (IsUrl) arguments.AddRange(["-rw_timeout", $"{NetworkTimeoutSeconds * 1_000_000}"]);
        if (seconds > 0) arguments.AddRange(["-ss", seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)]);
        arguments.AddRange(["-i", IsUrl ? Source : "file:" + Source]);
        return arguments;
    }
}
