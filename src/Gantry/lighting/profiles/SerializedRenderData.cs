/*
 * Passes the winning profile record's SAA switch to the render pipeline, ignoring blendTime.
 */
using Gantry.Engine.Serialization;
using Gantry.Render;

namespace Gantry.Lighting.Profiles;

/// <summary>The pipeline's SAA support, set at once.</summary>
[StoredType("SerializedRenderData")]
public sealed class SerializedRenderData : SerializedLightDataBase
{
    [Stored("saaEnabled")]
    public bool saaEnabled { get; set; } = true;

    protected override bool DoApply()
    {
        RenderPipelineUtils.SetSAA(saaEnabled);
        // True lets LightProfileManager store this record as in effect and skip reapplying it.
        return true;
    }
}
