/*
 * Carries the failure out of FontLocator.FindCjkFont when no candidate font qualifies.
 */
namespace Gantry.Engine.Fonts;

/// <summary>
/// Folders are joined into the message at construction; neither argument is kept.
/// </summary>
public sealed class FontNotFoundException(string preferredPath, IEnumerable<string> searchedFolders)
    : Exception($"No font with CJK glyphs found: {preferredPath} is missing and none was found under "
                + $"{string.Join(", ", searchedFolders)}. Install one, e.g. 'apt-get install fonts-wqy-microhei'.");
