namespace Gantry.Formats.Hls.Attributes;

/// <summary>A quoted string, commas included. An item without quotes, or no item, leaves the value as it was.</summary>
public sealed class StringAttribute(string attributeName) : CustomAttribute<string?>(attributeName)
{
    public override void Read(AttributeList items)
    {
        if (items.Find(AttributeName) is { Length: >= 2 } text && text[0] == '"' && text[^1] == '"') Value = text[1..^1];
    }

    public override string ToString() => Value is null ? "" : Item($"\"{Value}\"");
}
