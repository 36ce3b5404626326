namespace Gantry.Formats;

/// <summary>
/// The kind of a <see cref="JsonData"/> node. Numbers keep the kind their text gives them: a point or
/// an exponent makes a double, a whole number within 32 bits an int, a larger one a long.
/// </summary>
public enum JsonType
{
    None,
    Object,
    Array,
    String,
    Int,
    Long,
    Double,
    Boolean,
}
