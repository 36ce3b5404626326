using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// The render pipeline's settings of the light on the same object. A light without them is on the
/// default light layer (1) and casts shadows on every layer its culling mask has.
/// </summary>
[StoredType("LightPipelineData")]
public sealed class LightPipelineData : Component
{
    public const uint DefaultLightLayer = 1;

    /// <summary>The rendering layers the light lights: a renderer is lit when its rendering-layer mask shares a bit with this.</summary>
    [Stored("lightLayerMask")]
    public uint LightLayerMask { get; set; } = DefaultLightLayer;

    /// <summary>When set, only renderers on <see cref="ShadowLayerMask"/> cast the light's shadows.</summary>
    [Stored("customShadowLayers")]
    public bool CustomShadowLayers { get; set; }

    [Stored("shadowLayerMask")]
    public uint ShadowLayerMask { get; set; } = DefaultLightLayer;
}
