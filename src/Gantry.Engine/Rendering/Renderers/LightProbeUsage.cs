namespace Gantry.Engine.Rendering.Renderers;

/// <summary>How a renderer takes light from light probes; the numbers are the ones scripts pass.</summary>
public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}
