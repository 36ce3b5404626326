namespace Gantry.Runtime;

/// <summary>The kinds of content that each have one top-level root object, named "_" plus the kind.</summary>
public enum NodeType
{
    UI = 0,
    UIMisc = 1,
    Effect = 2,
    Cameras = 3,
    Entities = 4,
    Timeline = 5,
    Loader = 6,
    Plot = 7,
    Audio = 8,
    UIEnv = 9,
    Other = 10,
    BattleEffect = 11,
    Plugin = 12,
}
