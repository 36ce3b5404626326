using Gantry.Engine.Assets.Textures;

namespace Gantry.Engine.Assets.Clips;

/// <summary>The sprite of an image below the animated root, switched at key times (each key holds until the next).</summary>
public sealed record SpriteCurveBinding(string Path, IReadOnlyList<SpriteKey> Keys);

public sealed record SpriteKey(float Time, Sprite? Sprite);
