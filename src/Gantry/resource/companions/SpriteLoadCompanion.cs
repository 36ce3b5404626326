using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Loads sprites for its object from one atlas at a time.</summary>
[StoredType("SpriteLoadCompanion")]
public sealed class SpriteLoadCompanion() : RecorderLoadCompanion<AtlasLoader, Sprite>(new LoadSpriteRecorder())
{
    /// <summary>The named sprite of the atlas at <paramref name="path"/>; an atlas not held yet replaces every atlas held.</summary>
    public Sprite? Load(string? path, string sprite)
    {
        if (GetLoader(path) is null) UnloadAll();
        return Recorder.LoadFile(this, path, sprite);
    }
}
