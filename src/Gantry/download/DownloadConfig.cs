using Gantry.Engine.App;

namespace Gantry.Download;

/// <summary>Download settings read from the player preferences once, at first use.</summary>
public static class DownloadConfig
{
    public const string MD5WorkerThreadsKey = "MD5WorkerThreads";

    private static readonly Lazy<int> md5WorkerThreads = new(() =>
        Application.Current?.Preferences.GetInt(MD5WorkerThreadsKey, Environment.ProcessorCount) ?? Environment.ProcessorCount);

    /// <summary>File-check workers per check; by default the processor count.</summary>
    public static int MD5WorkerThreads => md5WorkerThreads.Value;
}
