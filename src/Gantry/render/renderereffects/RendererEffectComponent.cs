using Gantry.Engine.Scene;

namespace Gantry.Render.RendererEffects;

/// <summary>A per-object rendering behaviour that a <see cref="RendererEffect"/> adds, enables and configures.</summary>
public abstract class RendererEffectComponent : Behaviour
{
    /// <summary>Takes its configuration (an object of its bound configuration type, or anything else for none).</summary>
    public abstract void SetConfig(object? config);
}
