using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>An audio file as stored (the audio device decodes it); <see cref="Format"/> is its extension without the dot.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(byte[] data, string format, string name = "")
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Format = format;
        Name = name;
    }

    public byte[] Data { get; }

    public string Format { get; }
}
