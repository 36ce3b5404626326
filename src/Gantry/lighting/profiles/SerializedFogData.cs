using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// The scene's fog: switched and given its mode at once; the colour and, by mode, the linear
/// distances or the density blended. A mode outside 1..3 leaves the mode and the distances alone.
/// </summary>
[StoredType("SerializedFogData")]
public class SerializedFogData : SerializedLightDataBase
{
    [Stored("isEnable")]
    public bool isEnable { get; set; }

    [Stored("fogColor")]
    public Color fogColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>1 linear, 2 exponential, 3 exponential squared.</summary>
    [Stored("mode")]
    public int mode { get; set; }

    [Stored("startDistance")]
    public float startDistance { get; set; }

    [Stored("endDistance")]
    public float endDistance { get; set; }

    [Stored("density")]
    public float density { get; set; }

    protected override bool DoApply()
    {
        var lighting = SceneLighting.Current;
        lighting.Fog = isEnable;
        if (!isEnable) return true;
        var known = Enum.IsDefined((FogMode)mode);
        if (known) lighting.FogMode = (FogMode)mode;
        var linear = known && lighting.FogMode == FogMode.Linear;
        var (color, start, end, dense) = (default(Color), 0f, 0f, 0f);
        var tween = SerializedLightDataUtils.Blend(blendTime, () => (color, start, end, dense) = (lighting.FogColor, lighting.FogStartDistance, lighting.FogEndDistance, lighting.FogDensity), t =>
        {
            lighting.FogColor = SerializedLightDataUtils.Lerp(color, fogColor, t);
            if (linear)
            {
                lighting.FogStartDistance = SerializedLightDataUtils.Lerp(start, startDistance, t);
                lighting.FogEndDistance = SerializedLightDataUtils.Lerp(end, endDistance, t);
            }
            else if (known)
            {
                lighting.FogDensity = SerializedLightDataUtils.Lerp(dense, density, t);
            }
        });
        SerializedLightDataUtils.PlayTween(tween, SerializedLightDataUtils.FogOwner, isCut);
        return true;
    }
}
