using Gantry.Engine.Serialization;

namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// Blends chosen by camera name, as a data asset. A lookup takes the exact pair first, then an entry
/// into the incoming camera from <see cref="AnyCamera"/>, then one out of the outgoing camera to it,
/// then any to any; the first entry of each kind counts. An entry with an unknown style or a negative
/// time is refused when the asset is read.
/// </summary>
[StoredType("CustomBlends")]
public sealed class CustomBlends : DataAsset, IStoredCheck
{
    /// <summary>A name in an entry that matches every camera.</summary>
    public const string AnyCamera = "**ANY CAMERA**";

    [Stored("blends")]
    public List<CustomBlend> Blends { get; set; } = [];

    /// <summary>The blend from <paramref name="from"/> to <paramref name="to"/>, or <paramref name="fallback"/> when no entry matches.</summary>
    public BlendDefinition Lookup(string from, string to, BlendDefinition fallback)
    {
        CustomBlend? exact = null, anyToThis = null, thisToAny = null, anyToAny = null;
        foreach (var entry in Blends)
        {
            if (entry.From == from && entry.To == to) exact ??= entry;
            else if (entry.From == AnyCamera && entry.To == to) anyToThis ??= entry;
            else if (entry.From == from && entry.To == AnyCamera) thisToAny ??= entry;
            else if (entry.From == AnyCamera && entry.To == AnyCamera) anyToAny ??= entry;
        }
        return (exact ?? anyToThis ?? thisToAny ?? anyToAny)?.Blend ?? fallback;
    }

    void IStoredCheck.Check()
    {
        for (var i = 0; i < Blends.Count; i++)
        {
            var entry = Blends[i];
            var named = $"blend {i} (\"{entry.From}\" to \"{entry.To}\")";
            if (!Enum.IsDefined(entry.Style)) throw new FormatException($"{named} has style {(int)entry.Style}, not one of Cut 0 to Custom 7");
            if (!(entry.Time >= 0)) throw new FormatException($"{named} has time {entry.Time}, which is negative");
        }
    }
}
