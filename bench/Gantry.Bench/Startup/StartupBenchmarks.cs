using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Runtime;
using Gantry.Startup;
using Gantry.Tools.Build;

namespace Gantry.Bench.Startup;

/// <summary>
/// Time from starting the desktop process, headless, on the sample game's package, until the log
/// says that "GameEntry.OnGameStart" has been called. Frames run at the real 60 per second, so the
/// figure includes the splash (0.5 s) and the head scripts' 30 frames of progress; a fresh
/// documents folder each time makes every run a first start.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBenchmarks
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private string root = null!;
    private string package = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("gantry-bench-startup-").FullName;
        package = Path.Combine(root, "package");
        FrameworkTypes.Register();
        ContentBuilder.Build(FindSample(), package);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark]
    public TimeSpan ProcessStartToGameEntry()
    {
        var run = Path.Combine(root, Guid.NewGuid().ToString("N"));
        var log = Path.Combine(run, "run.log");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Gantry.Desktop.dll"), "--headless", "--package", package, "--data", Path.Combine(run, "data"), "--log", log })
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

    private static string FindSample()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "samples", "demo");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("samples/demo was not found above " + AppContext.BaseDirectory);
    }
}
