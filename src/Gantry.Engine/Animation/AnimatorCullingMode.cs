namespace Gantry.Engine.Animation;

/// <summary>What an animator does while its object is not seen; kept so callers can remember and restore it.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate = 0,
    CullUpdateTransforms = 1,
    CullCompletely = 2,
}
