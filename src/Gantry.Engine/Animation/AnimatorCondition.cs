using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

/// <summary>A test of one parameter: If and IfNot for bools and triggers, Greater, Less, Equals and NotEqual for numbers, against the threshold.</summary>
[StoredType("AnimatorCondition")]
public sealed class AnimatorCondition
{
    [Stored("parameter")]
    public string Parameter { get; set; } = "";

    [Stored("mode")]
    public AnimatorConditionMode Mode { get; set; } = AnimatorConditionMode.If;

    [Stored("threshold")]
    public float Threshold { get; set; }
}

public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
