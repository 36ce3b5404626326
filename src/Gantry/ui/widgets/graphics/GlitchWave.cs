/*
 * Packs the wave settings into three vectors and writes them to the graphic's own material on each
 * update, so a changed field takes effect without a rebuild. GlitchGraphic requests the UI texture
 * on waking, and GraphicsShaders declares the shader with the property names held here.
 */
using System.Numerics;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>A screen glitch of waves with a colour split, fed each frame from its fields; with <see cref="useRandomFrequency"/> the frequency is drawn anew every frame.</summary>
[StoredType("GlitchWave")]
public sealed class GlitchWave : GlitchGraphic
{
    public const string ResolutionProperty = "_Resolution";
    public const string ParamsProperty = "_Params";
    public const string Params2Property = "_Params2";

    // Random frequencies are whole steps of 0..1 so that both ends can come up.
    private const int RandomSteps = 1 << 24;

    private readonly Random random = new();

    /// <summary>
    /// With useRandomFrequency on, this is the far end of the draw, not the value used.
    /// </summary>
    [Stored("frequency")]
    public float frequency { get; set; } = 15f;

    [Stored("useRandomFrequency")]
    public bool useRandomFrequency { get; set; }

    [Stored("ActiveRatio")]
    public float ActiveRatio { get; set; } = 0.8f;

    [Stored("speed")]
    public float speed { get; set; } = 0.85f;

    [Stored("amount")]
    public float amount { get; set; } = 0.25f;

    [Stored("RGBSplit")]
    public float RGBSplit { get; set; } = 5f;

    [Stored("edgeFadingX")]
    public float edgeFadingX { get; set; } = 0.1f;

    [Stored("edgeFadingY")]
    public float edgeFadingY { get; set; } = 0.1f;

    [Stored("customResolution")]
    public bool customResolution { get; set; }

    [Stored("resolution")]
    public Vector2 resolution { get; set; } = new(640, 480);

    protected override string ShaderName => GraphicsShaders.GlitchWaveName;

    protected override void Update()
    {
        if (OwnMaterial is not { } material) return;
        // Screen size is read anew on each update, so a resize is followed unless customResolution
        // is set.
        var size = customResolution ? resolution : new Vector2(ScreenUtils.width, ScreenUtils.height);
        material.SetVector(ResolutionProperty, new Vector4(size, 0, 0));
        // The draw includes both 0 and RandomSteps, and a float holds whole numbers up to 2^24
        // exactly; a frequency of 15 gives 0 to 15 inclusive.
        var shown = useRandomFrequency ? random.Next(RandomSteps + 1) / (float)RandomSteps * frequency : frequency;
        material.SetVector(ParamsProperty, new Vector4(shown, RGBSplit, speed, amount));
        // Fading is sent as the distance left from the centre: 0.1 becomes 0.4, and above 0.5 it
        // turns negative.
        material.SetVector(Params2Property, new Vector4(0.5f - edgeFadingX, 0.5f - edgeFadingY, ActiveRatio, 0));
    }
}
