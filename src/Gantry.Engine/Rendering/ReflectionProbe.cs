using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering;

/// <summary>
/// A reflection probe as far as the UI needs it: how strongly its reflections show. Nothing draws
/// reflections yet, so the value is only kept for the render features that will read it.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    public float Intensity { get; set; } = 1f;
}
