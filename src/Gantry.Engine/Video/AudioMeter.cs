using Gantry.Engine.Loop;

namespace Gantry.Engine.Video;

/// <summary>
/// The level meter of a sound output. Each stream reports, through its <see cref="Tap"/>, the
/// samples it hands to the device; they sound one after another from then on, and the meter keeps
/// the peak of every window of <see cref="WindowFrames"/> frames with the time it sounds. The
/// output's level per channel is the peak of each stream's window sounding now, added over the
/// streams and held at full scale, the most their mix reaches. A stream with nothing sounding reads 0.
/// </summary>
public sealed class AudioMeter(IRealClock clock)
{
    /// <summary>About a fiftieth of a second at 48 kHz: what a mixer's meter sees per update.</summary>
    public const int WindowFrames = 1024;

    private const float FullScale = 32768f;

    private readonly List<Tap> taps = [];
    private readonly IRealClock clock = clock;

    /// <summary>The peak level, 0 to 1, of each output channel now; as many channels as the widest open stream.</summary>
    public float[] Peaks()
    {
        var now = clock.Seconds;
        var levels = new float[taps.Count == 0 ? 0 : taps.Max(tap => tap.Channels)];
        foreach (var tap in taps)
        {
            if (tap.SoundingAt(now) is not { } peaks) continue;
            // A mono stream is heard on every channel.
            for (var channel = 0; channel < levels.Length; channel++)
                levels[channel] += peaks.Length == 1 ? peaks[0] : channel < peaks.Length ? peaks[channel] : 0f;
        }
        for (var channel = 0; channel < levels.Length; channel++) levels[channel] = Math.Min(1f, levels[channel]);
        return levels;
    }

    /// <summary>Meters a new stream of 16-bit interleaved samples.</summary>
    public Tap Open(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        var tap = new Tap(this, sampleRate, channels);
        taps.Add(tap);
        return tap;
    }

    /// <summary>One stream's view of the meter; disposing it takes the stream out of the output's level.</summary>
    public sealed class Tap : IDisposable
    {
        private readonly AudioMeter meter;
        private readonly int sampleRate;
        private readonly Queue<(double End, float[] Peaks)> windows = new();
        private double queuedUntil;

        internal Tap(AudioMeter meter, int sampleRate, int channels)
        {
            this.meter = meter;
            this.sampleRate = sampleRate;
            Channels = channels;
        }

        public int Channels { get; }

        /// <summary>How fast the device plays the samples (the stream's pitch); what is handed over later sounds at the new rate.</summary>
        public float Rate { get; set; } = 1f;

        /// <summary>The samples handed to the device now; they sound after what it was handed before.</summary>
        public void Played(ReadOnlySpan<short> interleaved)
        {
            var now = meter.clock.Seconds;
            // What has sounded goes here too, so a meter nobody reads does not keep every window played.
            DropSounded(now);
            var at = Math.Max(now, queuedUntil);
            var window = WindowFrames * Channels;
            for (var first = 0; first < interleaved.Length; first += window)
            {
                var block = interleaved.Slice(first, Math.Min(window, interleaved.Length - first));
                at += (double)(block.Length / Channels) / sampleRate / Math.Max(0.01f, Rate);
                windows.Enqueue((at, PeaksOf(block)));
            }
            queuedUntil = at;
        }

        public void Dispose() => meter.taps.Remove(this);

        /// <summary>The peaks of the window sounding at <paramref name="now"/>; null when nothing does.</summary>
        internal float[]? SoundingAt(double now)
        {
            DropSounded(now);
            return windows.TryPeek(out var sounding) ? sounding.Peaks : null;
        }

        /// <summary>The windows kept: those sounding now or queued to sound.</summary>
        internal int WindowsKept => windows.Count;

        private void DropSounded(double now)
        {
            while (windows.TryPeek(out var next) && next.End <= now) windows.Dequeue();
        }

        private float[] PeaksOf(ReadOnlySpan<short> block)
        {
            var peaks = new float[Channels];
            for (var i = 0; i < block.Length; i++)
            {
                var level = Math.Abs(block[i] / FullScale);
                ref var peak = ref peaks[i % Channels];
                if (level > peak) peak = level;
            }
            return peaks;
        }
    }
}
