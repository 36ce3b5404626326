/*
 * Checks GlitchStripe, GlitchWave and UIAudioSpectrum mainly by the values and textures they hand
 * to their OwnMaterial as the headless host steps. The constructor registers the shaders before
 * any of the graphics is made. Graphic builds one component on its own object, and the tests
 * change its fields, step the host and read the result.
 */
using Gantry.Audio;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Video;
using Gantry.Render;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class GlitchAndSpectrumTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GlitchAndSpectrumTests() => GraphicsShaders.Register();

    public void Dispose() => host.Dispose();

    private static T Graphic<T>(Action<T>? setUp = null) where T : Behaviour, new()
    {
        var holder = new SceneObject(typeof(T).Name, withRect: true);
        holder.SetActive(false);
        var graphic = holder.AddComponent<T>();
        // Runs while the holder is inactive, so the values are set before the component is first
        // enabled.
        setUp?.Invoke(graphic);
        holder.SetActive(true);
        return graphic;
    }

    /// <summary>
    /// Counts stretches of equal colour by comparing each pixel of four bytes with the one before
    /// it, across row ends as well. A texture of one colour gives 1.
    /// </summary>
    private static int Runs(Texture texture)
    {
        var runs = 1;
        for (var at = 4; at < texture.Pixels.Length; at += 4)
        {
            if (!texture.Pixels.AsSpan(at, 4).SequenceEqual(texture.Pixels.AsSpan(at - 4, 4))) runs++;
        }
        return runs;
    }

    /// <summary>
    /// The texture has 20 x 80 = 1600 pixels. Length 1 makes them one run, while length 0 draws a
    /// colour per pixel, and the floor of 1500 allows for neighbours that happen to match.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1)]
    [InlineData(0f, 1500, 1600)]
    public void The_stripe_length_sets_how_long_the_colour_runs_of_the_noise_are(float stripeLength, int fewestRuns, int mostRuns)
    {
        var stripe = Graphic<GlitchStripe>(s => s.stripeLength = stripeLength);
        host.Step();

        var noise = stripe.NoiseTexture!;
        Assert.Equal((20, 80, FilterMode.Point, TextureWrapMode.Clamp), (noise.Width, noise.Height, noise.FilterMode, noise.WrapMode));
        Assert.InRange(Runs(noise), fewestRuns, mostRuns);
        Assert.Same(noise, stripe.OwnMaterial!.GetTexture(GlitchStripe.NoiseProperty));
        Assert.Equal(GraphicsShaders.GlitchStripeName, stripe.OwnMaterial.Shader.Name);
        Assert.Equal(UnionTextureConst.TextureType.UI, stripe.GetComponent<UnionTextureTriggerUI>()!.currTextureType);
    }

    [Fact]
    public void A_size_change_makes_a_new_noise_texture_and_releases_the_old_and_a_size_of_zero_keeps_it()
    {
        var stripe = Graphic<GlitchStripe>(s => s.frameInterval = 1);
        host.Step();
        var first = stripe.NoiseTexture!;

        stripe.noiseTextureWidth = 8;
        host.Step();
        var second = stripe.NoiseTexture!;
        Assert.Equal((8, 80), (second.Width, second.Height));
        // The old texture is looked at one step after the new one appears, so its release need not
        // fall in the frame of the swap.
        host.Step();
        Assert.False(EngineObject.IsAlive(first));

        // No texture can be made with a height of 0, so the current one has to stay in use.
        stripe.noiseTextureHeight = 0;
        host.Step();
        Assert.Same(second, stripe.NoiseTexture);

        // Disabling has to release both things the component made, the noise texture and its own
        // material.
        stripe.Enabled = false;
        host.Step();
        Assert.False(EngineObject.IsAlive(second));
        Assert.Null(stripe.OwnMaterial);
    }

    [Fact]
    public void The_wave_feeds_its_parameters_and_draws_a_random_frequency_within_its_range()
    {
        var wave = Graphic<GlitchWave>(w => (w.customResolution, w.resolution, w.useRandomFrequency) = (true, new(320, 200), true));
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            seen.Add(wave.OwnMaterial!.GetVector(GlitchWave.ParamsProperty).X);
        }

        Assert.All(seen, f => Assert.InRange(f, 0, 15));
        // Twenty draws must give at least two different values; a fixed frequency would pass the
        // range check above but fail here.
        Assert.True(seen.Distinct().Count() > 1);
        Assert.Equal(new System.Numerics.Vector4(320, 200, 0, 0), wave.OwnMaterial!.GetVector(GlitchWave.ResolutionProperty));
        Assert.Equal(new System.Numerics.Vector4(0.4f, 0.4f, 0.8f, 0), wave.OwnMaterial.GetVector(GlitchWave.Params2Property));
    }

    [Fact]
    public void The_spectrum_stores_the_sharpened_peak_level_of_the_sound_playing_in_its_ring_and_refits_the_ring_when_its_length_changes()
    {
        Assert.NotNull(AudioHub.Instance);
        // A frame and a half of a tone peaking at 0.15 on the left and 0.1 on the right, played through the engine's sound output.
        using var sound = AudioOutputs.Current.Open(48000, 2);
        // The sign flips on each sample, so any stretch of the tone reaches its peak: 4915 / 32768
        // = 0.15 on the left and 3277 / 32768 = 0.1 on the right.
        sound.Write([.. Enumerable.Range(0, 1200).SelectMany(frame => new[] { (short)(frame % 2 == 0 ? 4915 : -4915), (short)(frame % 2 == 0 ? 3277 : -3277) })]);
        var spectrum = Graphic<UIAudioSpectrum>(s => s.sensitivity = 2);
        host.Step();

        Assert.Equal(0.5f, spectrum.Amps[0], 3);
        // The first level went into slot 0, so head now points at slot 1, the next to be written.
        // The material gets head and ring length as the first two parts of the vector checked
        // below.
        Assert.Equal(1, spectrum.head);
        Assert.Equal(32, spectrum.OwnMaterial!.GetFloatArray(UIAudioSpectrum.AmpsProperty).Count);
        Assert.Equal(new System.Numerics.Vector4(1, 32, 0, 0), spectrum.OwnMaterial.GetVector(UIAudioSpectrum.SpectrumParamsProperty));

        // A head of 20 lies outside a ring of 16, so the refit has to bring it back to 20 - 16 =
        // 4.
        spectrum.head = 20;
        spectrum.ampLength = 16;
        spectrum.updateInterval = 100;
        host.Step();
        Assert.Equal((16, 4), (spectrum.Amps.Count, spectrum.head));
        // With the interval at 100, one value is written to slot 4 within these three steps and
        // head moves to 5; the ten steps after that write nothing more.
        host.Step(3);
        Assert.Equal(5, spectrum.head);
        Assert.Equal(0f, spectrum.Amps[4]);
        host.Step(10);
        Assert.Equal(5, spectrum.head);
    }
}
