using Gantry.Engine.Serialization;
using Gantry.Render;

namespace Gantry.Lighting.Profiles;

/// <summary>The ambient-occlusion feature's switch, strength and radius; it applies at once.</summary>
[StoredType("SerializedSSAOData")]
public sealed class SerializedSSAOData : SerializedLightDataBase
{
    public SerializedSSAOData() => active = false;

    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("intensity")]
    public float intensity { get; set; } = 1;

    /// <summary>The key older profiles store the intensity under; the newer key wins when both are given.</summary>
    [Stored("internsity", Order = -1)]
    public float internsity
    {
        get => intensity;
        set => intensity = value;
    }

    [Stored("radius")]
    public float radius { get; set; } = 0.02f;

    /// <summary>False when the pipeline has no ambient-occlusion feature.</summary>
    protected override bool DoApply() => RenderPipelineUtils.SetSSAO(isEnable, intensity, radius);
}
