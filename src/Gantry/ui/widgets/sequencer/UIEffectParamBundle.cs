using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Logging;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>The property values and keywords collected for one graphic in one frame, written into its material at once.</summary>
public sealed class UIEffectParamBundle
{
    // Authored names repeat every frame; one warning per name and engine is enough.
    private static readonly EngineSlot<HashSet<string>> reportedMissing = new(static () => new HashSet<string>(StringComparer.Ordinal));

    public Dictionary<int, Vector4> vectorParams { get; } = [];

    public Dictionary<int, float> floatParams { get; } = [];

    public Dictionary<string, bool> keywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Writes the keywords, then the vectors, then the floats; a property the shader lacks is skipped.</summary>
    public void Apply(Material material)
    {
        foreach (var (keyword, on) in keywords)
        {
            if (on) material.EnableKeyword(keyword);
            else material.DisableKeyword(keyword);
        }
        foreach (var (id, value) in vectorParams)
        {
            if (Has(material, id)) material.SetVector(id, value);
        }
        foreach (var (id, value) in floatParams)
        {
            if (Has(material, id)) material.SetFloat(id, value);
        }
    }

    public void Clear()
    {
        vectorParams.Clear();
        floatParams.Clear();
        keywords.Clear();
    }

    private static bool Has(Material material, int id)
    {
        if (material.HasProperty(id)) return true;
        var name = ShaderPropertyIds.NameOf(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (reportedMissing.Value.Add(material.ShaderName + "/" + name))
        {
            Debug.LogWarning($"UI effect: shader {material.ShaderName} has no property {name}; the effect skips it");
        }
        return false;
    }
}
