namespace Gantry.Formats.Hls.Attributes;

/// <summary>
/// A value of one of the attribute value types (enumerated texts, resolutions, hexadecimal
/// sequences). Absent when the list does not carry it or the text names no value; an absent
/// value is not written.
/// </summary>
public sealed class ValueAttribute<TValue>(string attributeName) : CustomAttribute<TValue?>(attributeName)
    where TValue : class, ICustomAttribute<TValue>
{
    public override void Read(AttributeList items) =>
        Value = items.Find(AttributeName) is { } text ? TValue.ParseFromString(text) : null;

    public override string ToString() => Value is null ? "" : Item(Value.ToString()!);
}
