using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Serialization;
using Gantry.Resource.Loaders;

namespace Gantry.Resource.Companions;

/// <summary>Loads sprites for its object from one atlas at a time.</summary>
[StoredType("SpriteLoadCompanion")]
public sealed class SpriteLoadCompanion() : RecorderLoadCompanion<AtlasLoader, Sprite>(new LoadSpriteRecorder())
{
    /// <summary>
    /// The named sprite of the atlas at <paramref name="path"/>; an atlas not held yet replaces every
    /// atlas held once the sprite is found in it, so a failed load leaves the sprites shown so far loaded.
    /// </summary>
    public Sprite? Load(string? path, string sprite)
    {
        var held = GetLoader(path) is not null;
        var loaded = Recorder.LoadFile(this, path, sprite);
        if (held) return loaded;
        if (loaded is null) Unload(path);
        else Recorder.UnloadAllFilesExcept(path!);
        return loaded;
    }
}
