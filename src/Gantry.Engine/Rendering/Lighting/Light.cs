using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// A light of the scene. While enabled on an active object it is one of its engine's lights; the
/// lit shader is lit by the brightest directional one (see <see cref="SceneLighting"/>).
/// </summary>
[StoredType("Light")]
public sealed class Light : Behaviour
{
    [Stored("type")]
    public LightType Type { get; set; } = LightType.Directional;

    [Stored("color")]
    public Color Color { get; set; } = Color.White;

    [Stored("intensity")]
    public float Intensity
    {
        get;
        set => field = NotNegative(value, nameof(Intensity));
    } = 1f;

    /// <summary>How far a point or spot light reaches, in world units.</summary>
    [Stored("range")]
    public float Range
    {
        get;
        set => field = NotNegative(value, nameof(Range));
    } = 10f;

    /// <summary>The full angle of a spot light's cone, in degrees (0 to 180).</summary>
    [Stored("spotAngle")]
    public float SpotAngle
    {
        get;
        set => field = ConeAngle(value, nameof(SpotAngle));
    } = 30f;

    /// <summary>The full angle inside which a spot light is at full strength, in degrees (0 to 180).</summary>
    [Stored("innerSpotAngle")]
    public float InnerSpotAngle
    {
        get;
        set => field = ConeAngle(value, nameof(InnerSpotAngle));
    } = 21.8f;

    /// <summary>The object layers the light affects.</summary>
    [Stored("cullingMask")]
    public int CullingMask { get; set; } = -1;

    /// <summary>The rendering layers the light itself is on (for features that filter lights).</summary>
    [Stored("renderingLayerMask")]
    public uint RenderingLayerMask { get; set; } = 1;

    [Stored("shadows")]
    public LightShadows Shadows { get; set; } = LightShadows.None;

    [Stored("shadowResolution")]
    public LightShadowResolution ShadowResolution { get; set; } = LightShadowResolution.FromQualitySettings;

    /// <summary>The rendering layers the light lights, from its pipeline settings (the default layer without them).</summary>
    public uint LightLayerMask => GetComponent<LightPipelineData>()?.LightLayerMask ?? LightPipelineData.DefaultLightLayer;

    /// <summary>Whether the light lights <paramref name="renderingLayerMask"/>: the two masks share a bit.</summary>
    public bool Lights(uint renderingLayerMask) => (LightLayerMask & renderingLayerMask) != 0;

    /// <summary>What the light adds: its colour times its intensity.</summary>
    public Color Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, Color.A);

    protected override void OnEnable() => SceneLighting.For(SceneObject.World.Loop).Join(this);

    protected override void OnDisable() => SceneLighting.For(SceneObject.World.Loop).Leave(this);

    private static float ConeAngle(float value, string name) =>
        float.IsFinite(value) && value is >= 0 and <= 180 ? value : throw new ArgumentOutOfRangeException(name, value, "a spot angle is a number of degrees from 0 to 180");

    private static float NotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"a light's {name.ToLowerInvariant()} is a finite number of 0 or more");
}
