using Gantry.Formats;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Startup;
using Gantry.Tests.Util;
using Gantry.Util;

namespace Gantry.Tests.Startup;

/// <summary>Runs through start-up, one at a time, since the game changes process-wide settings (the log level, the storage roots).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupRuns
{
    public const string Name = "Start-up runs";
}

/// <summary>
/// The sample game (optionally with replaced sources) built into a package and started by the
/// start-up component in a headless engine whose log this run captures.
/// </summary>
internal sealed partial class StartupRun : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Engine.Core.LogCapture log;
    private readonly int logLevel = GameConfig.CurLogLevel;
    private readonly string[] storageRoots = [.. StorageRoots.Allowed];

    public StartupRun(IReadOnlyDictionary<string, string?>? replacements = null, bool start = true, string? documents = null)
    {
        var package = DemoSample.Build(folder.Path, replacements);
        Documents = documents ?? folder["documents"];
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Documents, PackageFolder = package });
        log = EngineLog.Capture();
        if (start) Start();
    }

    public HeadlessHost Host { get; }

    public Steward? Steward { get; private set; }

    /// <summary>The documents folder; a later run given the same one starts where this one left off.</summary>
    public string Documents { get; }

    public string PatchStorage => Path.Combine(Documents, "bundles", "android");

    public string PackagedStorage => Path.Combine(Host.Application.PackageFolder, "bundles", "android");

    public IReadOnlyList<LogEntry> Entries => log.Entries;

    public LuaModule? Lua => LuaModule.Instance;

    public void Start() => Steward = new SceneObject("Steward").AddComponent<Steward>();

    /// <summary>Steps frames (letting real I/O move on) until the condition holds; false when the time runs out.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void StepUntilGameStarted() =>
        Assert.True(StepUntil(() => Logged(Steward.GameStartedMessage) || Host.Application.QuitRequested), "start-up did not reach the game entry:\n" + LogText);

    public bool Logged(string text) => Entries.Any(entry => entry.Message.Contains(text, StringComparison.Ordinal));

    public int Count(string text) => Entries.Count(entry => entry.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The frame number a Lua log line of the game carried ("HH:mm:ss.fff-FRAME text").</summary>
    public int FrameOf(string text)
    {
        var line = Entries.Select(entry => entry.Message).First(message => message.EndsWith(" " + text, StringComparison.Ordinal));
        return int.Parse(StampedFrame().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public string LogText => string.Join("\n", Entries.Select(entry => $"[{entry.Level}] {entry.Message}"));

    public void Dispose()
    {
        Host.Dispose();
        log.Dispose();
        GameConfig.CurLogLevel = logLevel;
        StorageRoots.Set(storageRoots);
        folder.Dispose();
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d{3}-(\d+) ")]
    private static partial Regex StampedFrame();
}
