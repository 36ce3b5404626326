namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>How shadows are drawn: none, hard, soft, or percentage-closer soft.</summary>
public enum ShadowLevel
{
    Off = 0,
    Hard = 1,
    Soft = 2,
    Pcss = 3,
}
