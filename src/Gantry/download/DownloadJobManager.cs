namespace Gantry.Download;

/// <summary>
/// Download jobs by name. Disposing it lets go of nothing: the jobs belong to whoever made them and
/// go on running.
/// </summary>
public sealed class DownloadJobManager : IDisposable
{
    public Dictionary<string, DownloadJob> jobs { get; } = new(StringComparer.Ordinal);

    public void Dispose()
    {
    }
}
