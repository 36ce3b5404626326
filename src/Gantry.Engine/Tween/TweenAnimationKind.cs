namespace Gantry.Engine.Tween;

/// <summary>What an authored tween changes; the numbers are stored in templates.</summary>
public enum TweenAnimationKind
{
    /// <summary>World position to the end value's x, y, z.</summary>
    Move = 0,
    LocalMove = 1,

    /// <summary>World rotation to the Euler angles x, y, z, the shortest way.</summary>
    Rotate = 2,
    LocalRotate = 3,

    /// <summary>Local scale to x, y, z.</summary>
    Scale = 4,

    /// <summary>Anchored position of a UI rectangle to x, y.</summary>
    AnchorPos = 5,
    AnchorPos3D = 6,

    /// <summary>Alpha of a canvas group or a graphic to x.</summary>
    Fade = 7,

    /// <summary>Colour of a graphic to x, y, z, w as red, green, blue, alpha.</summary>
    Color = 8,
}
