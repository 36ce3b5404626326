namespace Gantry.Engine.Video;

/// <summary>Where players send their sound: the desktop's sound device, or a recording for headless runs.</summary>
public interface IAudioOutput
{
    IAudioStream Open(int sampleRate, int channels);

    /// <summary>The level of what the output plays.</summary>
    AudioMeter Meter { get; }

    /// <summary>The master volume of everything the output plays, 0 to 1.</summary>
    float Volume { get; set; }
}
