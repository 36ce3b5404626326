using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Rendering;

/// <summary>
/// A reflection probe: its cube texture (with <see cref="ReflectionProbeMode.Custom"/>, the one
/// given), how strongly its reflections show, its importance among overlapping probes and its box,
/// <see cref="Size"/> around the probe's position plus <see cref="Center"/>.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    public float Intensity { get; set; } = 1f;

    public ReflectionProbeMode Mode { get; set; } = ReflectionProbeMode.Baked;

    public Cubemap? CustomBakedTexture { get; set; }

    public int Importance { get; set; } = 1;

    public Vector3 Size { get; set; } = new(10, 10, 10);

    public Vector3 Center { get; set; }
}
