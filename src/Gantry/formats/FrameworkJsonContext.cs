using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gantry.Formats;

/// <summary>
/// Serialisers of the framework's fixed-shape JSON files, generated at build time, so reading them
/// at start-up builds nothing by reflection. Comments and trailing commas are allowed, as hand edits have them.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<string>))]
internal sealed partial class FrameworkJsonContext : JsonSerializerContext;
