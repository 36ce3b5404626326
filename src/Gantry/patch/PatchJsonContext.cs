using System.Text.Json.Serialization;
using Gantry.Formats;

namespace Gantry.Patch;

/// <summary>The generated serialiser of "patch_version", with the stored files' options (<see cref="FrameworkJsonContext.StoredOptions"/>).</summary>
[JsonSerializable(typeof(PatchVersion))]
internal sealed partial class PatchJsonContext : JsonSerializerContext
{
    public static PatchJsonContext Stored { get; } = new(FrameworkJsonContext.StoredOptions());
}
