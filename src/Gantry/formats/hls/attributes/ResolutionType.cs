namespace Gantry.Formats.Hls.Attributes;

/// <summary>A RESOLUTION value, "WIDTHxHEIGHT" in decimal pixels.</summary>
public sealed record ResolutionType(long Width, long Height) : ICustomAttribute<ResolutionType>
{
    /// <summary>The resolution of "1920x1080"; a text that is not two numbers around an "x" fails with a format error.</summary>
    public static ResolutionType ParseFromString(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pieces = text.Split('x');
        if (pieces.Length != 2) throw new FormatException($"RESOLUTION: \"{text}\" is not WIDTHxHEIGHT");
        return new(HlsNumbers.ParseLong(pieces[0], "RESOLUTION width"), HlsNumbers.ParseLong(pieces[1], "RESOLUTION height"));
    }

    public override string ToString() => $"{HlsNumbers.Format(Width)}x{HlsNumbers.Format(Height)}";
}
