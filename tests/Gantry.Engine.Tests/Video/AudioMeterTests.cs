using Gantry.Engine.Loop;
using Gantry.Engine.Video;

namespace Gantry.Engine.Tests.Video;

/// <summary>The sound output's meter: the level of what sounds now, per channel, over every open stream.</summary>
public sealed class AudioMeterTests
{
    private const int Rate = 48000;

    private readonly ManualClock clock = new();

    /// <summary>Interleaved frames holding <paramref name="levels"/> (0 to 1) per channel; the sign alternates, as in a tone.</summary>
    private static short[] Frames(int frames, params float[] levels) =>
        [.. Enumerable.Range(0, frames).SelectMany(frame => levels.Select(level => (short)((frame % 2 == 0 ? 1 : -1) * level * short.MaxValue)))];

    private static void AssertLevels(float[] expected, float[] seen) =>
        Assert.True(expected.Length == seen.Length && expected.Zip(seen).All(pair => Math.Abs(pair.First - pair.Second) < 0.001f),
            $"expected [{string.Join(", ", expected)}], read [{string.Join(", ", seen)}]");

    [Fact]
    public void A_block_reads_as_it_sounds_window_by_window_and_then_falls_silent()
    {
        var meter = new AudioMeter(clock);
        var tap = meter.Open(Rate, 2);
        // A tenth of a second: loud on the left for its first half, then quiet on both sides.
        tap.Played([.. Frames(2400, 0.8f, 0.1f), .. Frames(2400, 0.2f, 0.2f)]);

        AssertLevels([0.8f, 0.1f], meter.Peaks());
        clock.Advance(0.07);
        AssertLevels([0.2f, 0.2f], meter.Peaks());
        clock.Advance(0.04);
        AssertLevels([0f, 0f], meter.Peaks());

        // Handed over while earlier samples still sound, a block waits its turn; at twice the rate it lasts half as long.
        tap.Played(Frames(4800, 0.5f, 0.5f));
        tap.Rate = 2;
        tap.Played(Frames(4800, 0.3f, 0.3f));
        clock.Advance(0.11);
        AssertLevels([0.3f, 0.3f], meter.Peaks());
        clock.Advance(0.05);
        AssertLevels([0f, 0f], meter.Peaks());
    }

    [Fact]
    public void A_stream_played_for_long_without_a_reading_keeps_only_what_still_sounds()
    {
        var tap = new AudioMeter(clock).Open(Rate, 2);
        var tenth = Frames(Rate / 10, 0.5f, 0.5f);

        for (var i = 0; i < 1000; i++)
        {
            tap.Played(tenth);
            clock.Advance(0.1);
        }

        Assert.InRange(tap.WindowsKept, 0, 10);
    }

    [Fact]
    public void Streams_add_up_to_full_scale_a_mono_one_sounds_on_every_channel_and_a_closed_one_leaves()
    {
        var meter = new AudioMeter(clock);
        var music = meter.Open(Rate, 2);
        var voice = meter.Open(Rate, 1);
        var alarm = meter.Open(Rate, 2);
        AssertLevels([0f, 0f], meter.Peaks());

        music.Played(Frames(4800, 0.5f, 0.25f));
        voice.Played(Frames(4800, 0.25f));
        AssertLevels([0.75f, 0.5f], meter.Peaks());

        alarm.Played(Frames(4800, 0.9f, 0.9f));
        AssertLevels([1f, 1f], meter.Peaks());

        alarm.Dispose();
        voice.Dispose();
        AssertLevels([0.5f, 0.25f], meter.Peaks());
        music.Dispose();
        Assert.Empty(meter.Peaks());
    }
}
