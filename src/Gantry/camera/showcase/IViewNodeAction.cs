namespace Gantry.Cameras.Showcase;

/// <summary>One thing a display node does when it is entered (play) and undoes or mirrors when it is left (reverse).</summary>
public interface IViewNodeAction
{
    void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut);

    void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut);

    /// <summary>Seconds into a switch of <paramref name="durationAll"/> seconds at which the action fires.</summary>
    float GetActionDelay(float durationAll, bool isReverse);

    bool isEnabled { get; }
}
