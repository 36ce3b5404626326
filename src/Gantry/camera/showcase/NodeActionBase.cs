using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// The timing and filters every node action shares: when in the switch it fires (a delay, a time
/// before the end, or a share of the switch; leaving mirrors the time unless
/// <see cref="symmetric"/>), which other nodes it answers to and whether it takes part in blended
/// switches, cuts or both.
/// </summary>
public abstract class NodeActionBase : Behaviour, IViewNodeAction
{
    public enum TimeMode
    {
        DelaySecond = 0,
        EarlySecond = 1,
        Percentage = 2,
    }

    [Stored]
    public TimeMode mode { get; set; } = TimeMode.DelaySecond;

    [Stored]
    public float delay { get; set; }

    [Stored]
    public float early { get; set; }

    /// <summary>The share of the switch, 0 to 1.</summary>
    [Stored]
    public float percentage { get; set; }

    [Stored]
    public bool symmetric { get; set; }

    /// <summary>Swaps what play and reverse do, for the actions that read it.</summary>
    [Stored]
    public bool revert { get; set; }

    /// <summary>Bit n lets the action answer to the other node n; a negative mask to every node, and to none.</summary>
    [Stored]
    public int enterNodeMask { get; set; } = -1;

    [Stored]
    public int exitNodeMask { get; set; } = -1;

    [Stored]
    public CutMode enterCutMode { get; set; } = CutMode.All;

    [Stored]
    public CutMode exitCutMode { get; set; } = CutMode.All;

    public bool isEnabled => Enabled;

    public virtual void DoPlay(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
    }

    public virtual void DoReverse(DisplayNode? viewNode, DisplayNode? otherNode, bool isCut)
    {
    }

    public virtual float GetActionDelay(float durationAll, bool isReverse)
    {
        var d = mode switch
        {
            TimeMode.Percentage => percentage * durationAll,
            TimeMode.EarlySecond => durationAll - early,
            TimeMode.DelaySecond => delay,
            _ => 0f,
        };
        return !isReverse || symmetric ? d : durationAll - d;
    }

    /// <summary>Whether the action answers to a switch with the other node of <paramref name="index"/> (-1 for none).</summary>
    public bool ShouldPlay(int index, bool isReverse, bool isCut)
    {
        var cutMode = isReverse ? exitCutMode : enterCutMode;
        var mask = isReverse ? exitNodeMask : enterNodeMask;
        return (cutMode & (isCut ? CutMode.Cut : CutMode.Normal)) != 0 && (mask < 0 || (mask & (1 << (index & 31))) != 0);
    }
}
