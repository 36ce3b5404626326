using System.Diagnostics;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Loop;

namespace Gantry.Tests.Download;

/// <summary>
/// An engine on the real clock in a temporary folder, for work that waits on real HTTP: a blocking
/// wait of the download engine measures real seconds between frames, which a hand-stepped clock
/// never advances.
/// </summary>
internal sealed class LiveHost : EngineHost
{
    public LiveHost(string root)
        : base(new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = Path.Combine(root, "package") }, new StopwatchClock())
    {
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after <paramref name="seconds"/>.</summary>
    public bool Pump(Func<bool> until, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            RunFrame();
            Thread.Sleep(1);
        }
        return true;
    }
}
