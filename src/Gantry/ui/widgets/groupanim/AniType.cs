namespace Gantry.UI.Widgets.GroupAnim;

/// <summary>What a group animation plays on its items: the entry, a replay of it for items that come into view later, or the exit (played backwards).</summary>
public enum AniType
{
    In = 0,
    FollowUp = 1,
    Out = 2,
}
