namespace Gantry.Formats.Hls.Attributes;

/// <summary>A value type of attribute values, made from the value text of an item.</summary>
public interface ICustomAttribute<TSelf>
    where TSelf : class
{
    /// <summary>The value the text names, or null when it names none.</summary>
    static abstract TSelf? ParseFromString(string text);
}
