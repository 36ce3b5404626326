namespace Gantry.Formats.Hls.Attributes;

/// <summary>An attribute whose value is of type <typeparamref name="T"/>; the subclasses fix how it is read and written.</summary>
public abstract class CustomAttribute<T>(string attributeName) : IAttribute
{
    public T Value { get; set; } = default!;

    public string AttributeName { get; } = attributeName;

    /// <summary>Reads the attribute from a whole tag text.</summary>
    public void Read(string text) => Read(AttributeList.Parse(text));

    public abstract void Read(AttributeList items);

    public abstract override string ToString();

    protected string Item(string valueText) => $"{AttributeName}={valueText}";
}
