/*
 * Shading choice carried by GameQualitySpec; GameQualityProfile defaults to PBR from Mid up.
 */
namespace Gantry.Core;

public enum EntityShader
{
    Basic = 0,
    PBR = 1,
}
