using System.Numerics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Serialization;
using Gantry.Render;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// The main light's shadows on the pipeline asset and the main camera's shadow culling sphere. A
/// record without a shadow distance above 0 never applies. The captured cascade count and splits
/// are kept but not applied.
/// </summary>
[StoredType("SerializedShadowData")]
public class SerializedShadowData : SerializedLightDataBase
{
    [Stored("maxDistance")]
    public float maxDistance { get; set; }

    [Stored("cascadeCount")]
    public int cascadeCount { get; set; }

    /// <summary>x, y, z the captured splits; w the cascade border.</summary>
    [Stored("cascadeValue")]
    public Vector4 cascadeValue { get; set; }

    [Stored("depthBias")]
    public float depthBias { get; set; }

    [Stored("normalBias")]
    public float normalBias { get; set; }

    [Stored("pcssShadowsIntensity")]
    public float pcssShadowsIntensity { get; set; } = 1;

    [Stored("isCustomCullingSphereEnabled")]
    public bool isCustomCullingSphereEnabled { get; set; }

    [Stored("isCustomCullingSphereFollowNPC")]
    public bool isCustomCullingSphereFollowNPC { get; set; }

    /// <summary>xyz the centre from the follow point, w the radius.</summary>
    [Stored("customCullingSphereData")]
    public Vector4 customCullingSphereData { get; set; }

    protected override bool DoApply()
    {
        if (maxDistance <= 0 || RenderPipelineUtils.GetPipelineAsset() is not { } asset) return false;
        asset.PcssShadowIntensity = pcssShadowsIntensity;
        asset.CascadeBorder = cascadeValue.W;
        var (distance, depth, normal) = (0f, 0f, 0f);
        var tween = SerializedLightDataUtils.Blend(blendTime, () => (distance, depth, normal) = (asset.ShadowDistance, asset.ShadowDepthBias, asset.ShadowNormalBias), t =>
        {
            asset.ShadowDistance = SerializedLightDataUtils.Lerp(distance, maxDistance, t);
            asset.ShadowDepthBias = SerializedLightDataUtils.Lerp(depth, depthBias, t);
            asset.ShadowNormalBias = SerializedLightDataUtils.Lerp(normal, normalBias, t);
        });
        SerializedLightDataUtils.PlayTween(tween, SerializedLightDataUtils.ShadowOwner, isCut);
        SetCullingSphere();
        return true;
    }

    /// <summary>Switches the main camera's custom culling sphere off, or sets it (moved to the character's follow point when it follows).</summary>
    public void SetCullingSphere()
    {
        if (Camera.Main?.GetComponent<CameraPipelineData>() is not { } data) return;
        if (!isCustomCullingSphereEnabled)
        {
            data.CustomCullingSphere = null;
            return;
        }
        var sphere = customCullingSphereData;
        if (isCustomCullingSphereFollowNPC) sphere += new Vector4(NPCRenderManager.CullingSphereFollowPos(), 0);
        data.CustomCullingSphere = sphere;
    }

    public void UpdateCullingSphere()
    {
        if (isCustomCullingSphereEnabled && isCustomCullingSphereFollowNPC) SetCullingSphere();
    }
}
