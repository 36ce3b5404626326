using System.Numerics;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.UI.Effects;

/// <summary>A shadow copied to the four diagonal corners of <see cref="Shadow.EffectDistance"/>, which outlines the graphic.</summary>
[StoredType("Outline")]
public sealed class Outline : Shadow
{
    protected override IEnumerable<Vector2> Offsets()
    {
        var (x, y) = (EffectDistance.X, EffectDistance.Y);
        return [new(x, y), new(x, -y), new(-x, y), new(-x, -y)];
    }
}
