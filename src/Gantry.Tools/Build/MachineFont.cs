using Newtonsoft.Json;

namespace Gantry.Tools.Build;

/// <summary>
/// A text-mesh font asset the build makes from a font file installed on the machine, so that
/// games need not keep large font files among their sources: <see cref="asset"/> is the font
/// asset's path ("ui/fonts/regular/….asset"), <see cref="file"/> the font file's name, looked up
/// in the machine's font folders, and <see cref="face"/> the face in a collection.
/// </summary>
[JsonObject(ItemRequired = Required.DisallowNull)]
public sealed class MachineFont
{
    public string asset { get; set; } = "";

    public string file { get; set; } = "";

    public int face { get; set; }
}
