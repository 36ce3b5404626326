namespace Gantry.Render.Proxies;

/// <summary>What a property-proxy item drives; stored as its number. Bloom, volume fog and vignette need a volume.</summary>
public enum PropProxyBehaviourType
{
    None = 0,
    Shadow = 1,
    SSAO = 2,
    Fog = 3,
    Bloom = 4,
    VolumeFog = 5,
    Vignette = 6,
}
