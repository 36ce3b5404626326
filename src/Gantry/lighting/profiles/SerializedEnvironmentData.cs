using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// The scene's ambient light and skybox. The mode and skybox are set at once; the three colours
/// (three-colour mode) or the flat colour (flat and skybox modes) are blended; custom mode sets
/// nothing more.
/// </summary>
[StoredType("SerializedEnvironmentData")]
public sealed class SerializedEnvironmentData : SerializedLightDataBase
{
    public const int SkyboxMode = 0;
    public const int TrilightMode = 1;
    public const int FlatMode = 3;
    public const int CustomMode = 4;

    public SerializedEnvironmentData() => active = false;

    /// <summary>0 skybox, 1 three colours, 3 flat colour, 4 custom.</summary>
    [Stored("ambientMode")]
    public int ambientMode { get; set; }

    [Stored("ambientColor")]
    public Color ambientColor { get; set; } = new(0, 0, 0, 0);

    [Stored("skyColor")]
    public Color skyColor { get; set; } = new(0, 0, 0, 0);

    [Stored("equatorColor")]
    public Color equatorColor { get; set; } = new(0, 0, 0, 0);

    [Stored("groundColor")]
    public Color groundColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>None leaves the skybox alone.</summary>
    [Stored("skyMaterial")]
    public Material? skyMaterial { get; set; }

    protected override bool DoApply()
    {
        var lighting = SceneLighting.Current;
        // The engine lights with a flat colour or the gradient; the skybox's ambient is its flat colour.
        if (ambientMode is SkyboxMode or FlatMode) lighting.AmbientMode = AmbientMode.Flat;
        else if (ambientMode == TrilightMode) lighting.AmbientMode = AmbientMode.Trilight;
        if (skyMaterial is not null) lighting.Skybox = skyMaterial;
        var tween = ambientMode switch
        {
            TrilightMode => Trilight(lighting),
            SkyboxMode or FlatMode => Flat(lighting),
            _ => null,
        };
        if (tween is not null) SerializedLightDataUtils.PlayTween(tween, SerializedLightDataUtils.EnvironmentOwner, isCut);
        return true;
    }

    private Tweener<float> Trilight(SceneLighting lighting)
    {
        var (sky, equator, ground) = (default(Color), default(Color), default(Color));
        return SerializedLightDataUtils.Blend(blendTime, () => (sky, equator, ground) = (lighting.AmbientSkyColor, lighting.AmbientEquatorColor, lighting.AmbientGroundColor), t =>
        {
            lighting.AmbientSkyColor = SerializedLightDataUtils.Lerp(sky, skyColor, t);
            lighting.AmbientEquatorColor = SerializedLightDataUtils.Lerp(equator, equatorColor, t);
            lighting.AmbientGroundColor = SerializedLightDataUtils.Lerp(ground, groundColor, t);
        });
    }

    private Tweener<float> Flat(SceneLighting lighting)
    {
        var from = default(Color);
        return SerializedLightDataUtils.Blend(blendTime, () => from = lighting.AmbientColor, t => lighting.AmbientColor = SerializedLightDataUtils.Lerp(from, ambientColor, t));
    }
}
