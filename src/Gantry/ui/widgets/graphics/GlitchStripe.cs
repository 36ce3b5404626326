using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Serialization;
using Gantry.Util;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// A screen glitch of random colour stripes: every <see cref="frameInterval"/> frames it refills a
/// point-filtered noise texture with runs of random colours (a pixel keeps the colour before it with
/// the chance <see cref="stripeLength"/>, across row ends), made anew when its size changes.
/// </summary>
[StoredType("GlitchStripe")]
public sealed class GlitchStripe : GlitchGraphic
{
    public const string IntensityProperty = "_Indensity";
    public const string NoiseProperty = "_NoiseTex";
    public const string AdjustColorProperty = "_StripColorAdjustColor";
    public const string AdjustIntensityProperty = "_StripColorAdjustIndensity";

    private readonly Random random = new();
    private bool firstFrame;

    [Stored("frameInterval")]
    public int frameInterval { get; set; } = 3;

    [Stored("noiseTextureWidth")]
    public int noiseTextureWidth { get; set; } = 20;

    [Stored("noiseTextureHeight")]
    public int noiseTextureHeight { get; set; } = 80;

    [Stored("intensity")]
    public float intensity { get; set; } = 0.01f;

    [Stored("stripeLength")]
    public float stripeLength { get; set; } = 0.3f;

    [Stored("StripColorAdjustColor")]
    public Color StripColorAdjustColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1);

    [Stored("StripColorAdjustIndensity")]
    public float StripColorAdjustIndensity { get; set; } = 2f;

    public Texture? NoiseTexture { get; private set; }

    protected override string ShaderName => GraphicsShaders.GlitchStripeName;

    protected override void OnEnable()
    {
        base.OnEnable();
        firstFrame = true;
    }

    protected override void OnDisable()
    {
        GantryUtils.Destroy(NoiseTexture);
        NoiseTexture = null;
        base.OnDisable();
    }

    protected override void Update()
    {
        // An interval of 0 or less refreshes every frame rather than dividing by it.
        if (firstFrame || frameInterval <= 1 || Time.FrameCount % frameInterval == 0) RefreshNoise();
        firstFrame = false;
        if (OwnMaterial is not { } material) return;
        material.SetFloat(IntensityProperty, intensity);
        material.SetTexture(NoiseProperty, NoiseTexture);
        material.SetColor(AdjustColorProperty, StripColorAdjustColor);
        material.SetFloat(AdjustIntensityProperty, StripColorAdjustIndensity);
    }

    private void RefreshNoise()
    {
        // A size of 0 or less keeps the texture there is.
        if (noiseTextureWidth > 0 && noiseTextureHeight > 0)
        {
            if (NoiseTexture is not null && (NoiseTexture.Width != noiseTextureWidth || NoiseTexture.Height != noiseTextureHeight))
            {
                GantryUtils.Destroy(NoiseTexture);
                NoiseTexture = null;
            }
            NoiseTexture ??= new Texture(noiseTextureWidth, noiseTextureHeight, "GlitchNoise") { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        }
        if (NoiseTexture is null) return;
        FillStripes(NoiseTexture);
    }

    // Rows run from the bottom (y = 0), which is the last row of the top-first pixel array.
    private void FillStripes(Texture texture)
    {
        var pixels = texture.Pixels;
        Span<byte> colour = stackalloc byte[4];
        RandomColour(colour);
        for (var y = 0; y < texture.Height; y++)
        {
            var row = (texture.Height - 1 - y) * texture.Width * 4;
            for (var x = 0; x < texture.Width; x++)
            {
                if (random.NextSingle() > stripeLength) RandomColour(colour);
                colour.CopyTo(pixels.AsSpan(row + x * 4, 4));
            }
        }
        texture.MarkChanged();
    }

    private void RandomColour(Span<byte> colour)
    {
        for (var channel = 0; channel < 4; channel++) colour[channel] = (byte)Math.Round(random.NextSingle() * 255, MidpointRounding.ToEven);
    }
}
