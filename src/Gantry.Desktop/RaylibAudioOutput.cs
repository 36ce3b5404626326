using Gantry.Engine.Loop;
using Gantry.Engine.Video;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>
/// Video sound through the sound device: one Raylib audio stream per player, fed from the main
/// thread. Samples wait in a queue until the device has room for another buffer; the meter hears
/// each buffer as it is handed to the device.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private RaylibAudioOutput(IRealClock clock) => Meter = new AudioMeter(clock);

    public AudioMeter Meter { get; }

    public float Volume
    {
        get => Raylib.GetMasterVolume();
        set => Raylib.SetMasterVolume(value);
    }

    /// <summary>Opens the sound device; null (the recording stays) when the machine has none.</summary>
    public static RaylibAudioOutput? Open(IRealClock clock)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioOutput(clock);
        Raylib.CloseAudioDevice();
        return null;
    }

    public IAudioStream Open(int sampleRate, int channels) => new Stream(sampleRate, channels, Meter.Open(sampleRate, channels));

    public void Dispose() => Raylib.CloseAudioDevice();

    private sealed unsafe class Stream : IAudioStream
    {
        // A tenth of a second a buffer: short enough to follow the picture, long enough not to starve.
        private readonly int bufferFrames;
        private readonly int maxPending;
        private readonly Queue<short> pending = new();
        private readonly short[] buffer;
        private readonly AudioMeter.Tap tap;
        private AudioStream gpu;
        private bool closed;

        public Stream(int sampleRate, int channels, AudioMeter.Tap tap)
        {
            this.tap = tap;
            bufferFrames = sampleRate / 10;
            maxPending = sampleRate * channels * 2;
            buffer = new short[bufferFrames * channels];
            Raylib.SetAudioStreamBufferSizeDefault(bufferFrames);
            gpu = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
            Raylib.PlayAudioStream(gpu);
        }

        public float Pitch
        {
            set
            {
                if (closed) return;
                Raylib.SetAudioStreamPitch(gpu, Math.Max(0.01f, value));
                tap.Rate = value;
            }
        }

        public void Write(ReadOnlySpan<short> interleaved)
        {
            if (closed) return;
            foreach (var sample in interleaved) pending.Enqueue(sample);
            // A device that stopped taking samples must not make the queue grow without end.
            while (pending.Count > maxPending) pending.Dequeue();
            while (pending.Count >= buffer.Length && Raylib.IsAudioStreamProcessed(gpu))
            {
                for (var i = 0; i < buffer.Length; i++) buffer[i] = pending.Dequeue();
                fixed (short* data = buffer) Raylib.UpdateAudioStream(gpu, data, bufferFrames);
                tap.Played(buffer);
            }
        }

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            tap.Dispose();
            Raylib.UnloadAudioStream(gpu);
        }
    }
}
