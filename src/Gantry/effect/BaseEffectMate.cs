using Gantry.Engine.Scene;

namespace Gantry.Effect;

/// <summary>A companion of a line or trail in an effect tree that the tree's play control starts and stops.</summary>
public abstract class BaseEffectMate : Behaviour
{
    public virtual void Play() { }

    public virtual void Stop() { }
}
