/*
 * Forwards each read and write to the FrameTime of whichever engine is current at that moment; no
 * clock value is cached here.
 */
namespace Gantry.Engine.Loop;

/// <summary>Static access to the clocks of the current engine (<see cref="FrameLoop.Current"/>).</summary>
public static class Time
{
    private static FrameTime Clocks => FrameLoop.RequireCurrent().Time;

    public static float DeltaTime => Clocks.DeltaTime;
    public static float UnscaledDeltaTime => Clocks.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Clocks.SmoothDeltaTime;
    public static float Elapsed => Clocks.Elapsed;
    public static float UnscaledElapsed => Clocks.UnscaledElapsed;
    public static float RealtimeSinceStartup => Clocks.RealtimeSinceStartup;
    public static double RealtimeSinceStartupAsDouble => Clocks.RealtimeSinceStartupAsDouble;
    public static float SinceSceneLoad => Clocks.SinceSceneLoad;
    public static int FrameCount => Clocks.FrameCount;
    /// <summary>
    /// Setting zero, a negative or a non-finite step throws; a change made during a fixed step
    /// already sizes the next one in the same frame.
    /// </summary>
    public static float FixedDeltaTime { get => Clocks.FixedDeltaTime; set => Clocks.FixedDeltaTime = value; }
    public static float FixedElapsed => Clocks.FixedElapsed;
    public static float FixedUnscaledElapsed => Clocks.FixedUnscaledElapsed;
    /// <summary>
    /// A new scale reaches the frame delta at the next BeginFrame: halving it mid-frame leaves this
    /// frame's delta as it was.
    /// </summary>
    public static float TimeScale { get => Clocks.TimeScale; set => Clocks.TimeScale = value; }
}
