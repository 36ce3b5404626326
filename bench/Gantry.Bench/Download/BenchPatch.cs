using System.Diagnostics;
using System.Security.Cryptography;
using Gantry.Download;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Util;

namespace Gantry.Bench.Download;

/// <summary>
/// Files of random bytes below "served/repo/" by the MD5 path of their content, with the records
/// that download them to "storage/": <see cref="Mixed"/> is 200 files of 64 KB to 8 MB (most of
/// them small, about 200 MB in all), <see cref="Small"/> 2 000 files of 1 to 32 KB, and
/// <see cref="Single"/> one file of the given size.
/// </summary>
internal sealed class BenchPatch : IDisposable
{
    private const int WriteBlock = 1 << 20;

    private readonly List<(string File, long Size, string Md5)> files = [];

    private BenchPatch(IEnumerable<long> sizes)
    {
        Root = Directory.CreateTempSubdirectory("gantry-bench-download-").FullName;
        StorageRoots.Set(Root);
        var random = new Random(200);
        foreach (var size in sizes) files.Add(($"files/f{files.Count}.k", size, WriteServed(random, size)));
        Console.WriteLine($"// {files.Count} files, {files.Sum(file => file.Size) / 1048576.0:F1} MB");
    }

    public int Count => files.Count;

    public static BenchPatch Mixed() =>
        new(Enumerable.Range(0, 200).Select(i => (long)(64 * 1024 * Math.Pow(128, Math.Pow(i / 199.0, 1.95)))));

    public static BenchPatch Small()
    {
        var sizes = new Random(2000);
        return new(Enumerable.Range(0, 2000).Select(_ => (long)sizes.Next(1024, 32 * 1024 + 1)).ToList());
    }

    public static BenchPatch Single(long size) => new([size]);

    public string Root { get; }

    public string Served => Path.Combine(Root, "served");

    public IEnumerable<(string StoragePath, string RepoPath)> Files => files.Select(file => (StoragePath(file.File), RepoPath(file.Md5)));

    public static string RepoPath(string md5) => "repo/" + MD5Utils.GetMD5Path(md5);

    public IEnumerable<ResFileInfo> Entries() =>
        files.Select(file => new ResFileInfo(file.File, StoragePath(file.File), ProviderType.Patch, file.Size, MD5Digest.Parse(file.Md5), false));

    public void EmptyStorage()
    {
        var storage = Path.Combine(Root, "storage");
        if (Directory.Exists(storage)) Directory.Delete(storage, recursive: true);
        Directory.CreateDirectory(storage);
    }

    /// <summary>Copies every served file to its storage path.</summary>
    public void FillStorage()
    {
        foreach (var (storagePath, repoPath) in Files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(storagePath)!);
            File.Copy(Path.Combine(Served, repoPath), storagePath, overwrite: true);
        }
    }

    public static void Run(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} exited with {process.ExitCode}");
    }

    /// <summary>Curl fetching every file to its storage path: one after another on one connection, or over <paramref name="parallel"/> at once.</summary>
    public void Curl(string baseUrl, int parallel = 1)
    {
        var start = new ProcessStartInfo("curl");
        start.ArgumentList.Add("-sf");
        start.ArgumentList.Add("--create-dirs");
        if (parallel > 1)
        {
            start.ArgumentList.Add("-Z");
            start.ArgumentList.Add("--parallel-max");
            start.ArgumentList.Add($"{parallel}");
        }
        foreach (var (storagePath, repoPath) in Files)
        {
            start.ArgumentList.Add("-o");
            start.ArgumentList.Add(storagePath);
            start.ArgumentList.Add(baseUrl + repoPath);
        }
        Run(start);
    }

    /// <summary>
    /// A "_patch" job with its 10 parallel downloads fetching and verifying every file, the engine
    /// running frames back to back, or paced to <paramref name="frameSeconds"/> when above 0.
    /// </summary>
    public void DownloadWithJob(string baseUrl, double frameSeconds = 0)
    {
        using var host = new EngineHost(new AppOptions { DocumentsFolder = Path.Combine(Root, "documents"), PackageFolder = Path.Combine(Root, "package") }, new StopwatchClock());
        var job = new DownloadJob(DownloadConfig.kGroupPatch, DownloadConfig.kPriorityPatch, new DownloadUrlGroup([baseUrl + "repo/"]));
        foreach (var entry in Entries()) job.AddRequest(entry);
        job.SetMaxConcurrent(DownloadConfig.DownloadThreadPatch);
        job.Start();
        var clock = Stopwatch.StartNew();
        for (var frame = 1; !job.isDone; frame++)
        {
            host.RunFrame();
            var wait = frameSeconds > 0 ? TimeSpan.FromSeconds(frame * frameSeconds) - clock.Elapsed : TimeSpan.FromMilliseconds(1);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        if (!job.isSucc) throw new InvalidOperationException($"{job.failedCount} files failed");
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string StoragePath(string file) => Path.Combine(Root, "storage", file);

    /// <summary>Writes a file of random bytes where the server keeps it, block by block; its MD5.</summary>
    private string WriteServed(Random random, long size)
    {
        var staging = Path.Combine(Root, "served", "new");
        Directory.CreateDirectory(Path.GetDirectoryName(staging)!);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var block = new byte[(int)Math.Min(size, WriteBlock)];
        using (var output = File.Create(staging))
        {
            for (var left = size; left > 0; left -= block.Length)
            {
                var part = block.AsSpan(0, (int)Math.Min(left, block.Length));
                random.NextBytes(part);
                hash.AppendData(part);
                output.Write(part);
            }
        }
        var md5 = Convert.ToHexStringLower(hash.GetHashAndReset());
        var served = Path.Combine(Served, RepoPath(md5));
        Directory.CreateDirectory(Path.GetDirectoryName(served)!);
        File.Move(staging, served, overwrite: true);
        return md5;
    }
}
