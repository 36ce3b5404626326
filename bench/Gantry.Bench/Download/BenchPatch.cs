using System.Diagnostics;
using Gantry.Formats;
using Gantry.Resource;
using Gantry.Util;

namespace Gantry.Bench.Download;

/// <summary>
/// 200 files of random bytes, 64 KB to 8 MB (most of them small, about 200 MB in all), below
/// "served/repo/" by the MD5 path of their content, with the records that download them to "storage/".
/// </summary>
internal sealed class BenchPatch : IDisposable
{
    public const int FileCount = 200;
    private const long Smallest = 64 * 1024;
    private const long Largest = 8 * 1024 * 1024;

    private readonly List<(string File, long Size, string Md5)> files = [];

    public BenchPatch()
    {
        Root = Directory.CreateTempSubdirectory("gantry-bench-download-").FullName;
        StorageRoots.Set(Root);
        var random = new Random(200);
        for (var i = 0; i < FileCount; i++)
        {
            var size = (long)(Smallest * Math.Pow(Largest / (double)Smallest, Math.Pow(i / (FileCount - 1.0), 1.95)));
            var content = new byte[size];
            random.NextBytes(content);
            var md5 = MD5Utils.CalculateMD5(content)!;
            var served = Path.Combine(Served, RepoPath(md5));
            Directory.CreateDirectory(Path.GetDirectoryName(served)!);
            File.WriteAllBytes(served, content);
            files.Add(($"files/f{i}.k", size, md5));
        }
        Console.WriteLine($"// {FileCount} files, {files.Sum(file => file.Size) / 1048576.0:F1} MB");
    }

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

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string StoragePath(string file) => Path.Combine(Root, "storage", file);
}
