namespace Gantry.Resource;

/// <summary>
/// The check every relative resource path passes before it names a file: paths come from downloaded
/// file lists and from scripts, so one that could leave its storage root is refused outright.
/// </summary>
public static class ResPath
{
    /// <summary>
    /// True for a non-empty path that is not absolute, has no drive letter, no backslash, no ".."
    /// segment and no control character.
    /// </summary>
    public static bool IsSafeRelative(string? relPath) => IsPlainlySafe(relPath) || RefusalReason(relPath) is null;

    // Printable ASCII without a backslash, a leading "/", a drive colon or any "..": safe, found in a
    // few vectorised scans, as every path of a file list is checked when the index is linked.
    private static bool IsPlainlySafe(string? relPath) =>
        relPath is { Length: > 0 } && relPath[0] != '/' && (relPath.Length < 2 || relPath[1] != ':')
        && !relPath.AsSpan().ContainsAnyExceptInRange(' ', '~') && !relPath.Contains('\\') && !relPath.Contains("..", StringComparison.Ordinal);

    /// <summary>Why the path is refused, or null when it is safe.</summary>
    public static string? RefusalReason(string? relPath)
    {
        if (string.IsNullOrEmpty(relPath))
        {
            return "it is empty";
        }

        if (relPath[0] == '/' || Path.IsPathRooted(relPath))
        {
            return "it is absolute";
        }

        if (relPath.Length >= 2 && relPath[1] == ':' && char.IsAsciiLetter(relPath[0]))
        {
            return "it starts with a drive letter";
        }

        if (relPath.Contains('\\'))
        {
            return "it contains a backslash";
        }

        foreach (var c in relPath)
        {
            if (char.IsControl(c))
            {
                return "it contains a control character";
            }
        }

        return HasParentSegment(relPath) ? "it has a \"..\" segment" : null;
    }

    private static bool HasParentSegment(ReadOnlySpan<char> path)
    {
        while (true)
        {
            var slash = path.IndexOf('/');
            var segment = slash < 0 ? path : path[..slash];
            if (segment is "..")
            {
                return true;
            }

            if (slash < 0)
            {
                return false;
            }

            path = path[(slash + 1)..];
        }
    }
}
