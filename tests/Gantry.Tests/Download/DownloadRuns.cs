namespace Gantry.Tests.Download;

/// <summary>
/// Tests that run the download engine one after another: its items share one process-wide change
/// flag, so two executors of parallel tests would clear each other's signal.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadRuns
{
    public const string Name = "Download runs";
}
