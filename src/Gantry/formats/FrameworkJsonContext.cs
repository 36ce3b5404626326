using System.Text.Json;
using System.Text.Json.Serialization;
using Gantry.Patch;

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
[JsonSerializable(typeof(PatchVersion))]
internal sealed partial class FrameworkJsonContext : JsonSerializerContext
{
    public static FrameworkJsonContext Stored { get; } = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Encoder = StoredTextEncoder.Instance,
        Converters = { new StoredFloatConverter() },
    });
}
