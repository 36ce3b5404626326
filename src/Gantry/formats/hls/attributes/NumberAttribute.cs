namespace Gantry.Formats.Hls.Attributes;

/// <summary>A decimal integer that is always written; 0 when the list does not carry it.</summary>
public sealed class NumberAttribute(string attributeName) : CustomAttribute<long>(attributeName)
{
    public override void Read(AttributeList items) =>
        Value = items.Find(AttributeName) is { } text ? HlsNumbers.ParseLong(text, AttributeName) : 0;

    public override string ToString() => Item(HlsNumbers.Format(Value));
}
