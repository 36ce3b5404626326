namespace Gantry.Formats.Hls.Attributes;

/// <summary>
/// The NAME=value items of a tag's attribute list (the first line of the tag text, after the
/// first ":"). Items are split at commas outside double quotes, so a quoted value may hold commas
/// and even the name of another attribute without being mistaken for an item boundary.
/// </summary>
public sealed class AttributeList
{
    private readonly List<KeyValuePair<string, string>> items = [];

    private AttributeList()
    {
    }

    /// <summary>The items of a tag text; a text without ":" has none. Items without "=" are ignored.</summary>
    public static AttributeList Parse(string tagText)
    {
        ArgumentNullException.ThrowIfNull(tagText);
        var list = new AttributeList();
        var line = FirstLine(tagText.Trim());
        var colon = line.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0) return list;

        var start = colon + 1;
        var quoted = false;
        for (var i = start; i <= line.Length; i++)
        {
            if (i < line.Length && line[i] == '"') quoted = !quoted;
            if (i < line.Length && (quoted || line[i] != ',')) continue;
            list.Add(line[start..i]);
            start = i + 1;
        }

        return list;
    }

    /// <summary>The value text of the first item with this name, as written (quotes kept), or null.</summary>
    public string? Find(string name)
    {
        foreach (var (itemName, value) in items)
        {
            if (itemName == name) return value;
        }

        return null;
    }

    private void Add(string item)
    {
        var equals = item.IndexOf('=', StringComparison.Ordinal);
        if (equals > 0) items.Add(new(item[..equals].Trim(), item[(equals + 1)..].Trim()));
    }

    private static string FirstLine(string text)
    {
        var end = text.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? text : text[..end];
    }
}
