namespace Gantry.Tests.Download;

/// <summary>
/// Tests that run the download engine one after another: its items share process-wide counts
/// (failures of large files, time-outs) that parallel tests would change under each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadRuns
{
    public const string Name = "Download runs";
}
