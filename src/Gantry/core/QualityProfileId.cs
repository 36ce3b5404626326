/*
 * Numbers the quality profiles explicitly; an unset value reads as Show.
 */
namespace Gantry.Core;

public enum QualityProfileId
{
    Show = 0,
    Battle = 1,
}
