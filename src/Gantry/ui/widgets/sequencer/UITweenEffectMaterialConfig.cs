using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>A material effect: an optional replacement material for the target graphic and the shader properties and keywords it animates.</summary>
[StoredType("UITweenEffectMaterialConfig")]
public class UITweenEffectMaterialConfig : UITweenEffectConfig
{
    /// <summary>Rendered instead of the graphic's own material; null animates the graphic's own (through a private copy).</summary>
    [Stored]
    public Material? material;

    /// <summary>Renders a private copy of <see cref="material"/>; false renders and writes the shared asset itself.</summary>
    [Stored]
    public bool materialInstance = true;

    [Stored]
    public List<PropAniSetting> props = [];

    /// <summary>Enters every setting at item time <paramref name="normalizedTime"/> (clamped to 0..1), in order.</summary>
    public void Apply(UIEffectParamBundle bundle, float normalizedTime, Material renderMaterial)
    {
        var n = Math.Clamp(normalizedTime, 0f, 1f);
        foreach (var setting in props) setting?.Apply(bundle, n, renderMaterial);
    }
}
