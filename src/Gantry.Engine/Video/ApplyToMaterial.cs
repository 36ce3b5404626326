using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Video;

/// <summary>Puts a player's picture into a material's main texture every frame, for whatever draws with that material.</summary>
[StoredType("ApplyToMaterial")]
public sealed class ApplyToMaterial : Behaviour
{
    public const string TextureProperty = "_MainTex";

    [Stored("player")]
    public MediaPlayer? Player { get; set; }

    [Stored("material")]
    public Material? Material { get; set; }

    protected override void LateUpdate()
    {
        if (Material is { } material && IsAlive(material) && Player is { } player && IsAlive(player) && player.Texture is { } frame
            && material.GetTexture(TextureProperty) != frame)
            material.SetTexture(TextureProperty, frame);
    }
}
