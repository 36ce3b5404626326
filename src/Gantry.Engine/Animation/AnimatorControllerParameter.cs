using Gantry.Engine.Serialization;

namespace Gantry.Engine.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter a controller declares: its name, type and the value an animator starts with.</summary>
[StoredType("AnimatorParameter")]
public sealed class AnimatorControllerParameter
{
    [Stored("name")]
    public string Name { get; set; } = "";

    [Stored("type")]
    public AnimatorControllerParameterType Type { get; set; } = AnimatorControllerParameterType.Float;

    /// <summary>The starting value (a bool or trigger is set when it is not 0).</summary>
    [Stored("default")]
    public float DefaultValue { get; set; }

    public int NameHash => Animator.StringToHash(Name);
}
