namespace Gantry.Languages;

/// <summary>One language's map from an ordinary resource path to the path of its variant in that language.</summary>
public sealed class LangAssetMap
{
    public LangAssetMap(Dictionary<string, string>? map = null)
    {
        this.map = map ?? new Dictionary<string, string>(StringComparer.Ordinal);
        allLangRes = [.. this.map.Values];
    }

    public Dictionary<string, string> map { get; }

    /// <summary>The map's localized paths.</summary>
    public HashSet<string> allLangRes { get; }
}
