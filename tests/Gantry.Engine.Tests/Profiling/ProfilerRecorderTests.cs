/*
 * Checks that profiler recorders keep one value per frame for a chosen category and name. Tests
 * report samples, then step the host, which closes the frame and stores the sum; reading copies
 * the kept values out, oldest first. A full recorder drops its oldest value, and a disposed one
 * takes no more.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Profiling;

namespace Gantry.Engine.Tests.Profiling;

public sealed class ProfilerRecorderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Samples_of_a_frame_sum_into_one_value_and_the_oldest_values_make_room()
    {
        var profiler = Profiler.For(host.Loop);
        using var recorder = profiler.StartRecorder(ProfilerCategory.Scripts, "Tick", 3);
        // Same name under another category: its count of 0 at the end shows that the category is
        // part of the key.
        using var other = profiler.StartRecorder(ProfilerCategory.Render, "Tick", 3);
        foreach (var frame in new long[] { 1, 2, 3, 4 })
        {
            profiler.Report(ProfilerCategory.Scripts, "Tick", frame);
            // The second sample joins the first in the same frame, so a frame stores 11 times its
            // number: 11, 22, 33, 44. With room for three, the 11 is dropped.
            profiler.Report(ProfilerCategory.Scripts, "Tick", frame * 10);
            host.Step();
        }
        // A frame without samples stores nothing; a stored 0 would have pushed out the 22.
        host.Step();

        var kept = new long[5];
        Assert.Equal(3, recorder.CopyTo(kept));
        Assert.Equal(new long[] { 22, 33, 44, 0, 0 }, kept);
        Assert.Equal(0, other.Count);
    }

    [Fact]
    public void The_main_thread_time_of_each_frame_is_recorded_until_the_recorder_is_disposed()
    {
        var recorder = Profiler.For(host.Loop).StartRecorder(ProfilerCategory.Internal, Profiler.MainThreadStat, 8);
        host.Step(3);
        recorder.Dispose();
        // These frames come after disposal and must not be counted, yet the three values already
        // kept can still be read.
        host.Step(3);

        var kept = new long[8];
        Assert.Equal(3, recorder.CopyTo(kept));
        Assert.All(kept[..3], value => Assert.True(value > 0));
        Assert.False(recorder.IsValid);
    }

    [Fact]
    public void A_large_capacity_costs_memory_only_as_frames_come_and_keeps_every_value_through_growth_and_wrap()
    {
        var profiler = Profiler.For(host.Loop);
        // Reserving this many values up front would take gigabytes, so the storage has to grow as
        // frames arrive.
        using var unbounded = profiler.StartRecorder(ProfilerCategory.Scripts, "Tick", int.MaxValue);
        using var hundred = profiler.StartRecorder(ProfilerCategory.Scripts, "Tick", 100);
        for (var frame = 1; frame <= 150; frame++)
        {
            profiler.Report(ProfilerCategory.Scripts, "Tick", frame);
            host.Step();
        }

        var kept = new long[200];
        Assert.Equal(150, unbounded.CopyTo(kept));
        Assert.Equal(Enumerable.Range(1, 150).Select(frame => (long)frame), kept[..150]);
        Assert.Equal(100, hundred.CopyTo(kept));
        // 150 frames into 100 places leaves frames 51 to 150, still in order although the storage
        // has wrapped round.
        Assert.Equal(Enumerable.Range(51, 100).Select(frame => (long)frame), kept[..100]);
        Assert.Equal(int.MaxValue, unbounded.Capacity);
    }
}
