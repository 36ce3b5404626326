namespace Gantry.Core;

/// <summary>The entity specs of one quality profile for the four lower levels; higher levels use <see cref="High"/>.</summary>
public sealed class GameQualityProfile
{
    public GameQualitySpec Low { get; set; } = new(EntityShader.Basic, EntityShadow.None);

    public GameQualitySpec Fast { get; set; } = new(EntityShader.Basic, EntityShadow.None);

    public GameQualitySpec Mid { get; set; } = new(EntityShader.PBR, EntityShadow.AllShadow);

    public GameQualitySpec High { get; set; } = new(EntityShader.PBR, EntityShadow.AllShadow);
}
