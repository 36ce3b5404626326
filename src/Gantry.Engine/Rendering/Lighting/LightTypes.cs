namespace Gantry.Engine.Rendering.Lighting;

/// <summary>The one place the records of local lights and lighting rigs (0 spot, 1 directional, 2 point) become a <see cref="LightType"/>.</summary>
public static class LightTypes
{
    /// <summary>The kind a record's number names; numbers outside 0..2 are point lights, the records' default.</summary>
    public static LightType FromRecordNumber(int number) => number switch
    {
        0 => LightType.Spot,
        1 => LightType.Directional,
        _ => LightType.Point,
    };
}
