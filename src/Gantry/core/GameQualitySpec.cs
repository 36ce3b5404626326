namespace Gantry.Core;

/// <summary>How entities are shaded and shadowed at a quality level.</summary>
public readonly record struct GameQualitySpec(EntityShader shader, EntityShadow shadow);
