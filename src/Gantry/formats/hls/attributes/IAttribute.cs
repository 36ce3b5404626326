namespace Gantry.Formats.Hls.Attributes;

/// <summary>One NAME=value item of a tag's attribute list: read from a parsed list, written as its item text.</summary>
public interface IAttribute
{
    string AttributeName { get; }

    void Read(AttributeList items);

    /// <summary>The item text, or the empty text when the attribute is not written.</summary>
    string ToString();
}
