namespace Gantry.Formats.Hls.Attributes;

/// <summary>A decimal integer that may be absent: absent when the list does not carry it, and then not written.</summary>
public sealed class OptionalNumberAttribute(string attributeName) : CustomAttribute<long?>(attributeName)
{
    public override void Read(AttributeList items) =>
        Value = items.Find(AttributeName) is { } text ? HlsNumbers.ParseLong(text, AttributeName) : null;

    public override string ToString() => Value is { } value ? Item(HlsNumbers.Format(value)) : "";
}
