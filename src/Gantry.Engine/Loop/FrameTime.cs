namespace Gantry.Engine.Loop;

/// <summary>
/// The clocks of one engine instance. Scaled values follow <see cref="TimeScale"/>; unscaled ones
/// follow real frame time. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step. The
/// clocks add up in doubles: a float sum stops moving once a frame is below its precision (about six
/// days of game time at 60 frames a second), which froze time and never ended the fixed steps.
/// </summary>
public sealed class FrameTime
{
    private const float SmoothingFactor = 0.2f;
    private readonly double startSeconds;
    private double lastFrameSeconds;
    private float timeScale = 1f;
    private float frameTimeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private double elapsed;
    private double unscaledElapsed;
    private double fixedElapsed;
    private double fixedUnscaledElapsed;

    internal FrameTime(IRealClock clock)
    {
        Clock = clock;
        startSeconds = Clock.Seconds;
        lastFrameSeconds = startSeconds;
    }

    public IRealClock Clock { get; }

    /// <summary>Scaled seconds of the current frame (or of the current fixed step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, capped by <see cref="MaximumDeltaTime"/>.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>An exponentially smoothed <see cref="FrameDeltaTime"/>.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up, as of the start of this frame.</summary>
    public float Elapsed => (float)elapsed;

    public float UnscaledElapsed => (float)unscaledElapsed;

    /// <summary>Real seconds since the engine started, read live from the clock.</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public double RealtimeSinceStartupAsDouble => Clock.Seconds - startSeconds;

    /// <summary>Scaled seconds since the active scene was loaded.</summary>
    public float SinceSceneLoad => Elapsed - SceneLoadedAt;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
            timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive");
            fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled time of the fixed-step clock.</summary>
    public float FixedElapsed => (float)fixedElapsed;

    /// <summary>Unscaled time of the fixed-step clock.</summary>
    public float FixedUnscaledElapsed => (float)fixedUnscaledElapsed;

    /// <summary>A long hitch counts as at most this many seconds, so simulation does not explode.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; private set; }

    internal float SceneLoadedAt { get; set; }

    internal void BeginFrame()
    {
        var now = Clock.Seconds;
        var real = (float)Math.Max(0, now - lastFrameSeconds);
        lastFrameSeconds = now;
        FrameCount++;
        UnscaledDeltaTime = Math.Min(real, MaximumDeltaTime);
        frameTimeScale = timeScale;
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        SmoothDeltaTime = FrameCount == 1 ? FrameDeltaTime : SmoothDeltaTime + (FrameDeltaTime - SmoothDeltaTime) * SmoothingFactor;
        elapsed += FrameDeltaTime;
        unscaledElapsed += UnscaledDeltaTime;
    }

    /// <summary>Runs <paramref name="step"/> once per fixed step that fits in the time elapsed so far.</summary>
    internal void RunFixedSteps(Action step)
    {
        InFixedStep = true;
        try
        {
            while (fixedElapsed + fixedDeltaTime <= elapsed + 1e-6)
            {
                fixedElapsed += fixedDeltaTime;
                // The steps are due under the scale the frame began with; a fixed update that sets the
                // scale to 0 would otherwise make the unscaled clock infinite.
                fixedUnscaledElapsed += frameTimeScale > 0 ? fixedDeltaTime / frameTimeScale : 0;
                step();
            }
        }
        finally
        {
            InFixedStep = false;
        }
    }
}
