namespace Gantry.Formats.Hls.Attributes;

/// <summary>An enumerated YES or NO, always written; only "YES" exactly reads as true, and no item leaves the value as it was.</summary>
public sealed class BoolAttribute(string attributeName) : CustomAttribute<bool>(attributeName)
{
    public const string YesValue = "YES";
    public const string NoValue = "NO";

    public override void Read(AttributeList items)
    {
        if (items.Find(AttributeName) is { } text) Value = text == YesValue;
    }

    public override string ToString() => Item(Value ? YesValue : NoValue);
}
