using Newtonsoft.Json;

namespace Gantry.Render.Shaders;

/// <summary>
/// Which keyword combinations each shader is used with, as "shaders/variantsrecords" stores them:
/// <c>{"dict": {name: {"shaderName": s, "keywordsCollection": [{"keywords": [..]}, ..]}}}</c>.
/// </summary>
public sealed class ShaderVariantsRecord
{
    public Dictionary<string, ShaderVariantsEntry> dict { get; set; } = new(StringComparer.Ordinal);

    public ShaderVariantsEntry? Get(string shaderName) => dict.GetValueOrDefault(shaderName);

    /// <summary>Stores the entry under its shader's name, replacing one there.</summary>
    public void Add(ShaderVariantsEntry entry) => dict[entry.shaderName] = entry;
}

/// <summary>One shader's keyword combinations.</summary>
public sealed class ShaderVariantsEntry
{
    public ShaderVariantsEntry()
    {
    }

    public ShaderVariantsEntry(string shaderName, IEnumerable<IEnumerable<string>> keywordLists)
    {
        this.shaderName = shaderName;
        keywordsCollection = [.. keywordLists.Select(keywords => new KeywordCombination { keywords = [.. keywords] })];
    }

    public string shaderName { get; set; } = "";

    public List<KeywordCombination>? keywordsCollection { get; set; }

    [JsonIgnore]
    public int count => keywordsCollection?.Count ?? 0;
}

/// <summary>Keywords enabled together.</summary>
public sealed class KeywordCombination
{
    public List<string> keywords { get; set; } = [];
}
