namespace Gantry.Formats.Hls.Attributes;

/// <summary>An exact decimal number kept with its digits as written; no item leaves the value as it was.</summary>
public sealed class DecimalAttribute(string attributeName) : CustomAttribute<decimal?>(attributeName)
{
    public override void Read(AttributeList items)
    {
        if (items.Find(AttributeName) is { } text) Value = HlsNumbers.ParseDecimal(text, AttributeName);
    }

    public override string ToString() => Value is { } value ? Item(HlsNumbers.Format(value)) : "";
}
