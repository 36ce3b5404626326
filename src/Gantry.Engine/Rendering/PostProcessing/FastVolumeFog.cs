using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>
/// Fog through the depth of the view between <see cref="NearClip"/> and <see cref="FarClip"/>
/// (world units from the camera): a constant part and a height part, stirred by noise blown along
/// <see cref="WindDirection"/>; it needs the camera's depth texture.
/// </summary>
public sealed class FastVolumeFog : VolumeComponent
{
    public FloatParameter NearClip { get; } = new(0.3f, 0);

    public FloatParameter FarClip { get; } = new(100, 0);

    public FloatParameter GlobalDensityMultiplier { get; } = new(1, 0);

    public FloatParameter ConstantFog { get; } = new(0, 0);

    public FloatParameter HeightFogExponent { get; } = new(0.1f, 0);

    public FloatParameter HeightFogOffset { get; } = new(0);

    public FloatParameter NoiseFogAmount { get; } = new(0, 0);

    public FloatParameter NoiseFogScale { get; } = new(1, 0);

    public Vector3Parameter WindDirection { get; } = new(Vector3.UnitX);

    public FloatParameter WindSpeed { get; } = new(0);

    public ColorParameter FogAlbedo { get; } = new(Color.White);

    public FloatParameter Anisotropy { get; } = new(0, -1, 1);
}
