namespace Gantry.Engine.Animation;

/// <summary>A player the animation phase advances each frame while it is enabled on an active object.</summary>
internal interface IAnimated
{
    void Advance(float deltaTime);
}
