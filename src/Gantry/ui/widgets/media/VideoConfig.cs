using Gantry.Runtime;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// Settings of the video widgets. Scripts come with patches, so a video URL is opened only when its
/// host is listed here: empty by default, which keeps every video local.
/// </summary>
public static class VideoConfig
{
    private static readonly EngineSlot<IReadOnlySet<string>> allowedUrlHosts = new(() => new HashSet<string>());

    /// <summary>Hosts (compared ignoring case) whose http and https URLs the widgets may open.</summary>
    public static IReadOnlySet<string> AllowedUrlHosts
    {
        get => allowedUrlHosts.Value;
        set => allowedUrlHosts.Value = new HashSet<string>(value ?? throw new ArgumentNullException(nameof(value)), StringComparer.OrdinalIgnoreCase);
    }
}
