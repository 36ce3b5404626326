namespace Gantry.UI.Widgets.GroupAnim.Elements;

/// <summary>The clip element's data on one play record.</summary>
public sealed class PlayAniData
{
    /// <summary>The clip was started running; from then on it runs by itself.</summary>
    public bool playStarted;
}
