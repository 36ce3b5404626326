using Gantry.Engine.App;
using Gantry.Engine.Loop;

namespace Gantry.Engine.Hosting;

/// <summary>
/// An engine with no window, stepped by hand: each frame lasts <see cref="FrameDelta"/> real
/// seconds on a clock that only moves when stepped. Without options it works in a fresh temporary
/// folder (documents and package below it) that it deletes when disposed.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly string? temporaryRoot;

    public HeadlessHost(float frameDelta = 1f / 60f) : this(null, frameDelta)
    {
    }

    public HeadlessHost(AppOptions? options, float frameDelta = 1f / 60f) : this(options is null ? TemporaryOptions() : (options, null), frameDelta)
    {
    }

    private HeadlessHost((AppOptions Options, string? TemporaryRoot) setup, float frameDelta) : base(setup.Options, new ManualClock())
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameDelta);
        FrameDelta = frameDelta;
        temporaryRoot = setup.TemporaryRoot;
    }

    public ManualClock Clock => (ManualClock)Loop.Time.Clock;

    /// <summary>Real seconds that pass per stepped frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Runs <paramref name="frames"/> frames, each <see cref="FrameDelta"/> real seconds long; none after a frame that disposed the host.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (IsDisposed && i > 0) return;
            Clock.Advance(FrameDelta);
            RunFrame();
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !IsDisposed; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="timeout"/> of real
    /// time has passed, pausing a moment between frames. For conditions that wait on worker threads,
    /// whose progress is measured in real time rather than in frames.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (DateTime.UtcNow >= deadline || IsDisposed) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    protected override void OnDisposed()
    {
        if (temporaryRoot is null) return;
        try
        {
            Directory.Delete(temporaryRoot, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open elsewhere; the system's temporary folder is cleaned eventually.
        }
    }

    private static (AppOptions, string?) TemporaryOptions()
    {
        var root = Path.Combine(Path.GetTempPath(), "gantry-" + Guid.NewGuid().ToString("N"));
        var package = Path.Combine(root, "package");
        Directory.CreateDirectory(package);
        return (new AppOptions { DocumentsFolder = Path.Combine(root, "documents"), PackageFolder = package }, root);
    }
}
