using Gantry.Engine.Loop;

namespace Gantry.Engine.Video;

/// <summary>
/// The sound output of each engine; a recording until the host installs a device. The master
/// volume belongs to the engine, so an output installed later plays at the volume set before.
/// </summary>
public static class AudioOutputs
{
    private static readonly PerEngine<Holder> perEngine = new(static () => new Holder());

    public static IAudioOutput Current
    {
        get => perEngine.Current.Output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var holder = perEngine.Current;
            holder.Output = value;
            value.Volume = holder.Volume;
        }
    }

    /// <summary>The master volume, kept within 0 to 1; a NaN keeps the volume before.</summary>
    public static float MasterVolume
    {
        get => perEngine.Current.Volume;
        set
        {
            if (float.IsNaN(value)) return;
            var holder = perEngine.Current;
            holder.Volume = Math.Clamp(value, 0f, 1f);
            holder.Output.Volume = holder.Volume;
        }
    }

    private sealed class Holder
    {
        public IAudioOutput Output = new RecordingAudioOutput();
        public float Volume = 1f;
    }
}
