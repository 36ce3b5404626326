/*
 * Keys the profile table; RealApplyQualityProfile turns an id without an entry into Show.
 */
namespace Gantry.Quality;

public enum QualityProfileId
{
    Show = 0,
    Battle = 1,
}
