/*
 * Pause acts only on Playing, Resume only on Paused.
 */
namespace Gantry.Engine.Timeline;

public enum PlayState
{
    Stopped,
    Playing,
    Paused,
}
