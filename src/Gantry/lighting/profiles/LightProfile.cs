using Gantry.Engine.Serialization;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// A stored bundle of lighting settings with a priority, in force while its switcher is enabled:
/// in its own scene only, or in every scene when <see cref="globalMode"/> is set.
/// </summary>
[StoredType("LightProfile")]
public sealed class LightProfile
{
    private static int counter;
    private List<SerializedLightDataBase>? _entries;

    [Stored("name")]
    public string name { get; set; } = $"LightProfile-{Interlocked.Increment(ref counter) - 1}";

    /// <summary>Higher wins.</summary>
    [Stored("priority")]
    public int priority { get; set; }

    [Stored("globalMode")]
    public bool globalMode { get; set; }

    [Stored("ssaoData")]
    public SerializedSSAOData? ssaoData { get; set; } = new();

    [Stored("fogData")]
    public SerializedFogData? fogData { get; set; } = new();

    [Stored("envData")]
    public SerializedEnvironmentData? envData { get; set; } = new();

    [Stored("shadowData")]
    public SerializedShadowData? shadowData { get; set; } = new();

    [Stored("lightData")]
    public List<SerializedLightData> lightData { get; set; } = [];

    [Stored("renderData")]
    public SerializedRenderData? renderData { get; set; } = new();

    /// <summary>
    /// The records in merge order (ambient occlusion, fog, environment, shadows, render, then the
    /// lights), absent ones skipped; built once, so records set after the first call are not seen.
    /// </summary>
    public IReadOnlyList<SerializedLightDataBase> GetAllEntries()
    {
        if (_entries is not null) return _entries;
        SerializedLightDataBase?[] fixedOnes = [ssaoData, fogData, envData, shadowData, renderData];
        _entries = [.. fixedOnes.OfType<SerializedLightDataBase>(), .. lightData];
        return _entries;
    }
}
