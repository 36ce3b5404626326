/*
 * Checks how ProfilingManager starts, stops and averages recorders for profiler statistics. Tests
 * either feed a known time through FrameOf or let the engine time its own phases during host.Step,
 * then read the average back in milliseconds. The host is a field, so a fresh one exists before
 * each test reads ProfilingManager.Instance.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Profiling;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

public sealed class ProfilingManagerTests : IDisposable
{
    private const int Scripts = 1;
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_average_is_over_the_frames_recorded_so_far()
    {
        var manager = ProfilingManager.Instance!;
        manager.SetRecorderActive(Scripts, "Lua", true, 32);
        // Only 8 of the 32 slots get filled. Dividing by the capacity would give 1 ms instead of
        // 4.
        for (var frame = 0; frame < 8; frame++) FrameOf(4_000_000);

        Assert.Equal(4f, manager.GetRecorderFrameAverageMS(Scripts, "Lua"), 3);
    }

    [Fact]
    public void One_recorder_per_statistic_and_unknown_codes_or_stopped_statistics_read_zero()
    {
        var manager = ProfilingManager.Instance!;
        manager.SetRecorderActive(Scripts, "Lua", true, 2);
        FrameOf(1_000_000);
        // Starting a running statistic again must keep its samples: (1 + 3) / 2 = 2 ms, where a
        // new recorder would read 3.
        manager.SetRecorderActive(Scripts, "Lua", true, 2);
        FrameOf(3_000_000);
        var afterSecondStart = manager.GetRecorderFrameAverageMS(Scripts, "Lua");
        // Stopping a statistic that was never started must do no harm, and category code 2 must
        // not start a recorder.
        manager.SetRecorderActive(Scripts, "Other", false, 2);
        manager.SetRecorderActive(2, "Lua", true, 2);
        manager.SetRecorderActive(Scripts, "Lua", false, 2);

        Assert.Equal(2f, afterSecondStart, 3);
        Assert.Equal(0f, manager.GetRecorderFrameAverageMS(Scripts, "Lua"));
        Assert.Equal(0f, manager.GetRecorderFrameAverageMS(2, "Lua"));
    }

    [Fact]
    public void Scripts_read_the_main_thread_time_once_its_recorder_runs()
    {
        using var lua = new Gantry.Lua.LuaState();
        lua.RegisterAllBindings();
        var before = lua.DoString("""
            local manager = ProfilingManager.Instance
            local before = manager:GetMainThreadTime()
            manager:SetMainThreadRecorderActive(true)
            return before
            """)[0];
        // The recorder needs completed frames before it has anything to average.
        host.Step(2);

        Assert.Equal(0.0, before);
        Assert.True((double)lua.DoString("return ProfilingManager.Instance:GetRecorderFrameAverageMS(24, 'Main Thread')")[0]! > 0);
    }

    [Theory]
    [InlineData(0, Profiler.RenderStat)]
    [InlineData(1, Profiler.UpdateStat)]
    [InlineData(1, Profiler.LateUpdateStat)]
    [InlineData(4, Profiler.CanvasStat)]
    [InlineData(6, Profiler.AnimationStat)]
    public void The_engine_reports_the_time_of_its_frame_phases_by_category(int category, string statName)
    {
        var manager = ProfilingManager.Instance!;
        manager.SetRecorderActive(category, statName, true, 8);
        manager.SetMainThreadRecorderActive(true);
        host.Step(3);

        var phase = manager.GetRecorderFrameAverageMS(category, statName);
        // A phase is part of the frame, so its time must be above zero and no more than the main
        // thread's.
        Assert.InRange(phase, float.Epsilon, manager.GetMainThreadTime());
    }

    private void FrameOf(long nanoseconds)
    {
        // The report comes before the step, so the time belongs to the frame that the step
        // completes.
        Profiler.Current.Report(ProfilerCategory.Scripts, "Lua", nanoseconds);
        host.Step();
    }
}
