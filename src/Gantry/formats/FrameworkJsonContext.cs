using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gantry.Formats;

/// <summary>
/// Serialisers of the framework's fixed-shape JSON files, generated at build time, so reading and
/// writing them at start-up builds nothing by reflection. <see cref="Stored"/> reads and writes as
/// the files always were: members as declared (fields too), defaults left out when writing, names
/// matched in any case, numbers also from texts, comments and trailing commas allowed, and
/// <see cref="StoredFloatConverter"/>'s floats and <see cref="StoredTextEncoder"/>'s escapes.
/// </summary>
[JsonSerializable(typeof(List<string>))]
[JsonSerializable(typeof(Dictionary<string, Dictionary<string, string>>))]
internal sealed partial class FrameworkJsonContext : JsonSerializerContext
{
    public static FrameworkJsonContext Stored { get; } = new(StoredOptions());

    /// <summary>The options of <see cref="Stored"/>, for the contexts of the folders above that read their own files the same way.</summary>
    internal static JsonSerializerOptions StoredOptions() => new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Encoder = StoredTextEncoder.Instance,
        Converters = { new StoredFloatConverter() },
    };
}
