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

    /// <summary>How far a point light reaches, in world units.</summary>
    [Stored("range")]
    public float Range
    {
        get;
        set => field = NotNegative(value, nameof(Range));
    } = 10f;

    /// <summary>What the light adds: its colour times its intensity.</summary>
    public Color Radiance => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity, Color.A);

    protected override void OnEnable() => SceneLighting.For(SceneObject.World.Loop).Join(this);

    protected override void OnDisable() => SceneLighting.For(SceneObject.World.Loop).Leave(this);

    private static float NotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(name, value, $"a light's {name.ToLowerInvariant()} is a finite number of 0 or more");
}
