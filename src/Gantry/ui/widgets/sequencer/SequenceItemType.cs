namespace Gantry.UI.Widgets.Sequencer;

/// <summary>What a timed item of a sequence does; stored as its number.</summary>
public enum SequenceItemType
{
    Effect = 0,
    Animation = 1,
    None = 2,
}
