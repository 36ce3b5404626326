namespace Gantry.Engine.Assets.Shaders;

/// <summary>How a pass mixes its colour with what is already drawn.</summary>
public enum PassBlendMode
{
    /// <summary>Replaces it.</summary>
    Off,

    /// <summary>See-through by the drawn alpha.</summary>
    Alpha,

    /// <summary>Adds the drawn colour times its alpha, so overlaps grow lighter.</summary>
    Additive,

    /// <summary>See-through for colours already multiplied by their alpha.</summary>
    Premultiplied,
}
