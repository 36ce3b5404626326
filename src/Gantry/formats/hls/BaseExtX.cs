using System.Text;
using Gantry.Formats.Hls.Attributes;

namespace Gantry.Formats.Hls;

/// <summary>
/// A tag with an attribute list. Its attributes are read independently from the whole list, so
/// the text may give them in any order, and written in the tag's own order, skipping those that
/// write nothing: "PREFIX:A=1,B=2", or the bare prefix when none writes anything.
/// </summary>
public abstract class BaseExtX : IExtXType
{
    public abstract string ExtPrefix { get; }

    /// <summary>The tag's attributes in the order they are written.</summary>
    protected abstract IEnumerable<IAttribute> Attributes { get; }

    public void ReadAllAttributes(string text)
    {
        var items = AttributeList.Parse(text);
        foreach (var attribute in Attributes) attribute.Read(items);
    }

    public void WriteAllAttributes(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Append(ExtPrefix);
        var separator = ':';
        foreach (var attribute in Attributes)
        {
            var item = attribute.ToString();
            if (item.Length == 0) continue;
            builder.Append(separator).Append(item);
            separator = ',';
        }
    }

    public override string ToString()
    {
        var builder = new StringBuilder();
        WriteAllAttributes(builder);
        return builder.ToString();
    }
}
