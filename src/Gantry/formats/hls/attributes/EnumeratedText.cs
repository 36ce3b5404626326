namespace Gantry.Formats.Hls.Attributes;

/// <summary>
/// An enumerated attribute value held as its text. Values are compared by type and text, and a
/// text is recognised only when it equals one of the type's named values exactly (case-sensitive).
/// </summary>
public abstract class EnumeratedText : IEquatable<EnumeratedText>
{
    private readonly string _value;

    protected EnumeratedText(string value) => _value = value;

    public override string ToString() => _value;

    public bool Equals(EnumeratedText? other) => other is not null && other.GetType() == GetType() && other._value == _value;

    public override bool Equals(object? obj) => Equals(obj as EnumeratedText);

    public override int GetHashCode() => HashCode.Combine(GetType(), _value);

    /// <summary>The first of the named values whose text equals <paramref name="text"/>, or null.</summary>
    protected static T? Find<T>(string text, params T[] namedValues)
        where T : EnumeratedText =>
        Array.Find(namedValues, named => named._value == text);
}
