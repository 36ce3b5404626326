namespace Gantry.Engine.Timeline;

/// <summary>Which clock moves a playing director's time.</summary>
public enum DirectorUpdateMode
{
    /// <summary>The game's scaled time.</summary>
    GameTime = 0,

    /// <summary>Real time, unaffected by the time scale.</summary>
    UnscaledGameTime = 1,

    /// <summary>Only <see cref="PlayableDirector.Time"/> set by code, shown by <see cref="PlayableDirector.Evaluate"/>.</summary>
    Manual = 2,
}
