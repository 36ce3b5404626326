/*
 * Shading half of a GameQualitySpec; by default Basic below Mid, PBR from Mid up.
 */
namespace Gantry.Quality;

public enum EntityShader
{
    Basic = 0,
    PBR = 1,
}
