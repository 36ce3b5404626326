using System.Globalization;

namespace Gantry.Formats;

/// <summary>
/// A JSON value of the bridge's node model: an object (members in their order), an array, a text,
/// an int, a long, a double, a boolean, or no kind at all. JSON null reads as a node of no kind;
/// written as a member or item it is null, written alone it is empty text, so a parameter node
/// that was never given members travels as empty parameters while an empty object writes "{}".
/// </summary>
public sealed class JsonData
{
    private List<KeyValuePair<string, JsonData>>? members;
    private List<JsonData>? items;
    private readonly object? scalar;

    /// <summary>A node of no kind; writing a member into it makes it an object.</summary>
    public JsonData() => Type = JsonType.None;

    private JsonData(JsonType type, object? scalar = null)
    {
        this.scalar = scalar;
        Become(type);
    }

    public JsonData(string text) : this(JsonType.String, text ?? throw new ArgumentNullException(nameof(text))) { }
    public JsonData(int number) : this(JsonType.Int, number) { }
    public JsonData(long number) : this(JsonType.Long, number) { }
    public JsonData(double number) : this(JsonType.Double, number) { }
    public JsonData(bool value) : this(JsonType.Boolean, value) { }

    public JsonType Type { get; private set; }

    public static JsonData NewObject() => new(JsonType.Object);
    public static JsonData NewArray() => new(JsonType.Array);

    public static implicit operator JsonData(string text) => new(text);
    public static implicit operator JsonData(int number) => new(number);
    public static implicit operator JsonData(long number) => new(number);
    public static implicit operator JsonData(double number) => new(number);
    public static implicit operator JsonData(bool value) => new(value);

    public bool IsObject => Type == JsonType.Object;
    public bool IsArray => Type == JsonType.Array;
    public bool IsNone => Type == JsonType.None;

    /// <summary>Members of an object, items of an array, 0 for anything else.</summary>
    public int Count => members?.Count ?? items?.Count ?? 0;

    public IEnumerable<string> Keys => (members ?? []).Select(member => member.Key);

    public bool ContainsKey(string key) => members is not null && IndexOf(key) >= 0;

    /// <summary>A member by key; a missing key, or a node that is not an object, is an error.</summary>
    public JsonData this[string key]
    {
        get => TryGet(key, out var value) ? value : throw new KeyNotFoundException($"The JSON node has no member \"{key}\".");
        set
        {
            var own = AsObject();
            var index = IndexOf(key);
            if (index >= 0) own[index] = new(key, value ?? new JsonData());
            else own.Add(new(key, value ?? new JsonData()));
        }
    }

    public JsonData this[int index] => items is not null ? items[index] : throw new InvalidOperationException($"A JSON {Type} node has no items.");

    public bool TryGet(string key, out JsonData value)
    {
        var index = members is null ? -1 : IndexOf(key);
        value = index >= 0 ? members![index].Value : null!;
        return index >= 0;
    }

    public IEnumerable<JsonData> Items => items ?? [];

    public IEnumerable<KeyValuePair<string, JsonData>> Members => members ?? [];

    /// <summary>Appends an item; a node of no kind becomes an array.</summary>
    public void Add(JsonData item)
    {
        if (Type == JsonType.None) Become(JsonType.Array);
        if (items is null) throw new InvalidOperationException($"A JSON {Type} node takes no items.");
        items.Add(item ?? new JsonData());
    }

    /// <summary>The scalar value boxed: a text, an int, a long, a double or a boolean; null for other kinds.</summary>
    public object? Value => scalar;

    /// <summary>The compact JSON text; a node of no kind writes as empty text.</summary>
    public string ToJson() => IsNone ? "" : JsonMapper.ToJson(this);

    /// <summary>The node's text form: a text's content, a number's digits, "True"/"False", or its JSON text.</summary>
    public override string ToString() => scalar switch
    {
        string text => text,
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        bool value => value.ToString(),
        _ => ToJson(),
    };

    private List<KeyValuePair<string, JsonData>> AsObject()
    {
        if (Type == JsonType.None) Become(JsonType.Object);
        return members ?? throw new InvalidOperationException($"A JSON {Type} node takes no members.");
    }

    // A node of no kind turns into the container a first write asks for.
    private void Become(JsonType type)
    {
        Type = type;
        if (type == JsonType.Object) members = [];
        if (type == JsonType.Array) items = [];
    }

    private int IndexOf(string key) => members!.FindIndex(member => member.Key == key);
}
