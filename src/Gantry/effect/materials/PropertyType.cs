namespace Gantry.Effect.Materials;

/// <summary>The kind of material property a <see cref="TweenAnimAsset"/> changes.</summary>
public enum PropertyType
{
    Float = 0,
    Color = 1,
}
