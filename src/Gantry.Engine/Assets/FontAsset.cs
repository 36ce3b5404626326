using Gantry.Engine.Core;

namespace Gantry.Engine.Assets;

/// <summary>A TrueType font file (or collection) as stored; text rendering builds its faces from these bytes.</summary>
public sealed class FontAsset : EngineObject
{
    public FontAsset(byte[] data, string name = "")
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Name = name;
    }

    public byte[] Data { get; }
}
