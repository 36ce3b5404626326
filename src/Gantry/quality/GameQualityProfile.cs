namespace Gantry.Quality;

/// <summary>How entities are shaded and shadowed at a quality level.</summary>
public readonly record struct GameQualitySpec(EntityShader shader, EntityShadow shadow);

/// <summary>The entity shading of one quality profile for the four lower levels; higher levels use <see cref="High"/>.</summary>
public sealed class GameQualityProfile
{
    public GameQualitySpec Low { get; set; } = new(EntityShader.Basic, EntityShadow.None);

    public GameQualitySpec Fast { get; set; } = new(EntityShader.Basic, EntityShadow.None);

    public GameQualitySpec Mid { get; set; } = new(EntityShader.PBR, EntityShadow.AllShadow);

    public GameQualitySpec High { get; set; } = new(EntityShader.PBR, EntityShadow.AllShadow);
}
