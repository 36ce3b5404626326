namespace Gantry.UI.Widgets.Anim;

/// <summary>What a group animation plays on its items.</summary>
public enum AniType
{
    In = 0,
    FollowUp = 1,
    Out = 2,
}
