using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Patch;
using Gantry.Startup;
using Gantry.Tests.Startup;
using Gantry.Tools.Serve;

namespace Gantry.Bench.Startup;

/// <summary>
/// Time from starting the desktop process, headless, on the sample game's package, until the log
/// says that "GameEntry.OnGameStart" has been called: offline (patching off), and online with a
/// 50 MB patch served over loopback by the patch server. Frames run at the real 60 per second, so
/// the figures include the splash (0.5 s) and the head scripts' 30 frames of progress; a fresh
/// documents folder each time makes every run a first start (the online one downloads all 50 MB).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmarks
{
    private const int PatchMegabytes = 50;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private string root = null!;
    private string offlinePackage = null!;
    private string onlinePackage = null!;
    private PatchServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("gantry-bench-startup-").FullName;
        offlinePackage = DemoSample.Build(Path.Combine(root, "offline"));
        var patchFolder = Path.Combine(root, "served");
        Directory.CreateDirectory(patchFolder);
        server = PatchServer.StartAsync(new PatchServerOptions(patchFolder)).GetAwaiter().GetResult();
        onlinePackage = DemoSample.Build(Path.Combine(root, "v1"), new Dictionary<string, string?> { ["build.json"] = Settings(1) });
        DemoSample.Build(Path.Combine(root, "v2"), new Dictionary<string, string?> { ["build.json"] = Settings(2), ["raw/bench/patch.txt"] = RandomText() }, patchFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public TimeSpan OfflineStartToGameEntry() => StartToGameEntry(offlinePackage, NewDocuments());

    [Benchmark]
    public TimeSpan FiftyMegabytePatchStartToGameEntry()
    {
        var documents = NewDocuments();
        // Large enough for the whole patch, so nobody is asked before it downloads.
        File.WriteAllText(Path.Combine(documents, "playerprefs.json"), $$"""{ "{{PatchSetting.PatchAutoDownloadSizeWIFIKey}}": {{(PatchMegabytes + 10) << 20}} }""");
        return StartToGameEntry(onlinePackage, documents);
    }

    private string Settings(int lcr) =>
        DemoSample.SettingsWithServer(server.BaseUrl, appPatch: true, lcr).Replace("\"appPatch\": true", "\"appPatch\": true, \"patchPhaseSize\": -1", StringComparison.Ordinal);

    // Random letters, so that nothing on the way makes the patch smaller.
    private static string RandomText()
    {
        var random = new Random(50);
        return string.Create(PatchMegabytes << 20, random, static (letters, random) =>
        {
            for (var i = 0; i < letters.Length; i++) letters[i] = (char)('!' + random.Next(94));
        });
    }

    private string NewDocuments() => Directory.CreateDirectory(Path.Combine(root, "runs", Guid.NewGuid().ToString("N"))).FullName;

    private static TimeSpan StartToGameEntry(string package, string documents)
    {
        var log = Path.Combine(documents, "run.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Gantry.Desktop.dll"), "--headless", "--package", package, "--data", documents, "--log", log })
            start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        try
        {
            while (!Logged(log, Steward.GameStartedMessage))
            {
                if (process.HasExited) throw new InvalidOperationException($"the sample exited with {process.ExitCode} before the game entry: {process.StandardError.ReadToEnd()}");
                if (clock.Elapsed > Limit) throw new TimeoutException("the sample did not reach the game entry within " + Limit);
                Thread.Sleep(1);
            }
            return clock.Elapsed;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static bool Logged(string log, string text)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
