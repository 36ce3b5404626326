/*
 * Shadow half of a GameQualitySpec; by default None below Mid, AllShadow from Mid up.
 */
namespace Gantry.Quality;

public enum EntityShadow
{
    None = 0,
    AllFake = 1,
    AllShadow = 2,
}
