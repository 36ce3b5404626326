/*
 * Handles dictionary fields in three forms: JSON, a stored list of entries, and a live dictionary.
 * Read turns member names into keys and lets the value shape read each value, keeping the results
 * in a list. Materialize builds a new dictionary from such a list or from a captured live one, and
 * Write turns either back into JSON; both go through Entries. The key parser is chosen once per
 * closed generic type.
 */
using System.Globalization;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// A dictionary with text or integer keys, stored as a JSON object whose member names are the keys
/// (integers in plain decimal); each instance gets its own dictionary.
/// </summary>
internal sealed class DictionaryShape<TKey, TValue>(ValueShape value) : ValueShape where TKey : notnull
{
    private static readonly Func<string, TKey> parseKey = KeyParser();

    public override Type ClrType => typeof(Dictionary<TKey, TValue>);

    internal override object? Read(JsonElement token, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.Null) return null;
        if (token.ValueKind != JsonValueKind.Object) throw new FormatException($"expected an object of keyed values, found {ScalarShapes.Describe(token)}");
        // The values are still in stored form and need not be TValue, so they wait in a list until
        // Materialize converts them.
        var entries = new List<KeyValuePair<TKey, object?>>();
        foreach (var member in token.EnumerateObject())
        {
            try
            {
                entries.Add(new(parseKey(member.Name), value.Read(member.Value, context)));
            }
            catch (FormatException e)
            {
                // The key is put in front of the inner message, so nested dictionaries give a
                // trail such as "key 'a': key '7': ...".
                throw new FormatException($"key '{member.Name}': {e.Message}");
            }
        }
        return entries;
    }

    internal override JToken Write(object? stored, WriteContext context)
    {
        if (stored is null) return JValue.CreateNull();
        var json = new JObject();
        foreach (var (key, item) in Entries(stored))
        {
            // The invariant culture keeps integer keys in the form that WholeKey accepts, whatever
            // the machine's settings.
            var name = Convert.ToString(key, CultureInfo.InvariantCulture)!;
            try
            {
                json[name] = value.Write(item, context);
            }
            catch (FormatException e)
            {
                throw new FormatException($"key '{name}': {e.Message}");
            }
        }
        return json;
    }

    internal override object? Materialize(object? stored, BuildContext context)
    {
        if (stored is null) return null;
        var dictionary = new Dictionary<TKey, TValue>();
        // Assigning through the indexer lets the last entry win when a key is repeated, where Add
        // would throw.
        foreach (var (key, item) in Entries(stored)) dictionary[key] = (TValue)value.Materialize(item, context)!;
        return dictionary;
    }

    // Stored entries as read, or a live dictionary captured for writing.
    private static IEnumerable<(TKey, object?)> Entries(object stored) => stored switch
    {
        List<KeyValuePair<TKey, object?>> read => read.Select(e => (e.Key, e.Value)),
        IDictionary<TKey, TValue> live => live.Select(e => (e.Key, (object?)e.Value)),
        _ => throw new FormatException($"expected a dictionary, found {stored.GetType().Name}"),
    };

    /// <summary>
    /// The casts go through object because the compiler cannot convert to TKey directly. The last
    /// branch unboxes a long, so TKey must be exactly long there; any other type would throw
    /// InvalidCastException at the first key.
    /// </summary>
    private static Func<string, TKey> KeyParser()
    {
        if (typeof(TKey) == typeof(string)) return static name => (TKey)(object)name;
        if (typeof(TKey) == typeof(int)) return static name => (TKey)(object)Int32Key(name);
        return static name => (TKey)(object)WholeKey(name);
    }

    private static int Int32Key(string name)
    {
        var key = WholeKey(name);
        // Parsing as long first lets 3000000000 be reported as out of range rather than as
        // malformed.
        return key is >= int.MinValue and <= int.MaxValue ? (int)key : throw new FormatException("the key is outside the 32-bit range");
    }

    // Only the plain decimal form, so "1" and "01" cannot both name one key.
    private static long WholeKey(string name)
    {
        // Writing the number back and comparing refuses "+5", "007" and "-0", which all parse but
        // print differently.
        if (long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key) && key.ToString(CultureInfo.InvariantCulture) == name) return key;
        throw new FormatException("the key is not a whole number in plain decimal");
    }
}
