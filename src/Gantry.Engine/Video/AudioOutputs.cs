using Gantry.Engine.Loop;

namespace Gantry.Engine.Video;

/// <summary>The sound output of each engine; a recording until the host installs a device.</summary>
public static class AudioOutputs
{
    private static readonly PerEngine<Holder> perEngine = new(static () => new Holder());

    public static IAudioOutput Current
    {
        get => perEngine.Current.Output;
        set => perEngine.Current.Output = value ?? throw new ArgumentNullException(nameof(value));
    }

    private sealed class Holder
    {
        public IAudioOutput Output = new RecordingAudioOutput();
    }
}
