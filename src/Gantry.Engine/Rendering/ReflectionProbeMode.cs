/*
 * Selects a reflection probe's cube texture source; new probes start as Baked.
 */
namespace Gantry.Engine.Rendering;

public enum ReflectionProbeMode
{
    Baked = 0,
    Realtime = 1,
    Custom = 2,
}
