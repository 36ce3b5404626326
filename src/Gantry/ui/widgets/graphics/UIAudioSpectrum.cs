using System.Numerics;
using Gantry.Audio;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// A meter of the recent levels of the game's audio output: every <see cref="updateInterval"/>
/// seconds of game time it stores the output peak level (sharpened by <see cref="sensitivity"/>)
/// in a ring of <see cref="ampLength"/> samples and hands the ring to its shader.
/// </summary>
[StoredType("UIAudioSpectrum")]
public sealed class UIAudioSpectrum : OwnMaterialGraphic
{
    public const string SpectrumParamsProperty = "_SpectrumParams";
    public const string AmpsProperty = "_Amps";
    public const string HeadColorProperty = "_HeadColor";

    private readonly List<float> amps = [];
    private float nextSampleTime;

    [Stored("ampLength")]
    public int ampLength { get; set; } = 32;

    [Stored("updateInterval")]
    public float updateInterval { get; set; } = 0.033333335f;

    [Stored("headLength")]
    public float headLength { get; set; }

    [Stored("headColor")]
    public Color headColor { get; set; } = Color.White;

    [Stored("sensitivity")]
    public float sensitivity { get; set; } = 1f;

    /// <summary>The next write position in the ring.</summary>
    public int head { get; set; }

    /// <summary>The samples in storage order.</summary>
    public IReadOnlyList<float> Amps => amps;

    protected override string ShaderName => GraphicsShaders.AudioSpectrumName;

    protected override void Update()
    {
        FitRing();
        var now = Time.Elapsed;
        if (amps.Count == 0 || now < nextSampleTime) return;
        nextSampleTime = now + updateInterval;
        var level = AudioHub.Instance?.GetPeakLevel() ?? 0f;
        amps[head] = MathF.Pow(level, 1 / sensitivity);
        head = (head + 1) % amps.Count;
        if (OwnMaterial is not { } material) return;
        material.SetVector(SpectrumParamsProperty, new Vector4(head, ampLength, headLength, 0));
        material.SetFloatArray(AmpsProperty, amps);
        material.SetColor(HeadColorProperty, headColor);
    }

    // A length of 0 or less leaves an empty ring that samples nothing.
    private void FitRing()
    {
        var length = Math.Max(0, ampLength);
        if (amps.Count == length) return;
        if (amps.Count > length) amps.RemoveRange(length, amps.Count - length);
        else amps.AddRange(new float[length - amps.Count]);
        head = length > 0 ? head % length : 0;
    }
}
