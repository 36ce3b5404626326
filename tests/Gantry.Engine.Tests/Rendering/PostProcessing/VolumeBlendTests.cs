/*
 * Checks which volumes a camera sees, how their overridden values blend into a VolumeStack, and
 * how profiles are stored and refused. Most tests build volumes with Global and a camera with
 * Camera, then read the stack that Seen evaluates for that camera. Evaluation is repeated on
 * demand without stepping the host, so a change to a volume or camera shows in the next call to
 * Seen. The storage tests need no camera and send profiles through the data asset writer and
 * reader instead.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Engine.Tests.Rendering.PostProcessing;

public sealed class VolumeBlendTests : IDisposable
{
    private const int EffectsLayer = 8;

    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so this registration runs many times in one
    /// process and has to tolerate repeats.
    /// </summary>
    public VolumeBlendTests() => EngineStoredTypes.Register();

    public void Dispose() => host.Dispose();

    private VolumeStack Seen(Camera camera) => PostProcessVolumes.For(host.Loop).Evaluate(camera);

    /// <summary>
    /// One flag switches the overrides of bloom, vignette and centre together. Centre X is the
    /// vignette plus 0.5, so 0.4 gives 0.9, which lets a vector parameter be checked with the same
    /// numbers as the float. IsGlobal is left at its default, and a test that wants a local volume
    /// turns it off.
    /// </summary>
    private static Volume Global(string name, float priority, float weight, float bloom, bool overridden, float vignette = 0)
    {
        var volume = new SceneObject(name).AddComponent<Volume>();
        (volume.Priority, volume.Weight, volume.Profile) = (priority, weight, new VolumeProfile(name));
        var glow = volume.Profile.Add<Bloom>();
        glow.Intensity.Value = bloom;
        glow.Intensity.OverrideState = overridden;
        var edge = volume.Profile.Add<Vignette>();
        edge.Intensity.Value = vignette;
        edge.Intensity.OverrideState = overridden;
        edge.Center.Value = new Vector2(vignette + 0.5f, 0.5f);
        edge.Center.OverrideState = overridden;
        return volume;
    }

    /// <summary>
    /// The mask sits on a separate CameraPipelineData component and is a set of layer bits, so 1
    /// means layer 0, where new scene objects start.
    /// </summary>
    private static Camera Camera(string name, int mask)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.SceneObject.AddComponent<CameraPipelineData>().VolumeLayerMask = mask;
        return camera;
    }

    /// <summary>
    /// Rows two and three hold the same volumes in opposite creation order, so priority alone must
    /// decide: A gives 2, then B at half weight moves it towards 4, giving 3. In the row with C, B
    /// at full weight replaces A with 4 and C takes a quarter step towards 0, giving 3 again. B at
    /// priority -1 is applied first and then fully covered by A. Weight 0 leaves the defaults, and
    /// weight 3 acts like 1 instead of overshooting.
    /// </summary>
    public static TheoryData<string, float, float> Blends => new()
    {
        // name, priority, weight, bloom, overridden, vignette; separated by ';'
        { "A,0,1,2,y,0.4", 2f, 0.4f },
        { "A,0,1,2,y,0.4;B,5,0.5,4,y,0.8", 3f, 0.6f },
        { "B,5,0.5,4,y,0.8;A,0,1,2,y,0.4", 3f, 0.6f },
        { "A,0,1,2,y,0.4;B,5,0.5,4,n,0.8", 2f, 0.4f },
        { "A,0,1,2,y,0.4;B,5,1,4,y,0.8;C,9,0.25,0,y,0", 3f, 0.6f },
        { "A,0,1,2,y,0.4;B,-1,1,4,y,0.8", 2f, 0.4f },
        { "A,0,0,2,y,0.4", 0f, 0f },
        { "A,0,3,2,y,0.4", 2f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Overridden_values_blend_lowest_priority_first_by_weight(string volumes, float bloom, float vignette)
    {
        foreach (var row in volumes.Split(';').Select(r => r.Split(',')))
            Global(row[0], float.Parse(row[1]), float.Parse(row[2]), float.Parse(row[3]), row[4] == "y", float.Parse(row[5]));

        var seen = Seen(Camera("Main", 1));

        Assert.Equal(bloom, seen.Get<Bloom>().Intensity.Value, 4);
        Assert.Equal(vignette, seen.Get<Vignette>().Intensity.Value, 4);
        // The centre starts from a default X of 0.5 and blends with the same weights as the
        // vignette, so the offset of 0.5 survives each blend, even at weight 0.
        Assert.Equal(vignette + 0.5f, seen.Get<Vignette>().Center.Value.X, 4);
    }

    [Fact]
    public void Each_camera_sees_the_volumes_of_its_layer_mask_and_local_volumes_only_from_inside_their_box()
    {
        var main = Camera("Main", 1);
        var effects = Camera("Effects", 1 << EffectsLayer);
        Global("Everywhere", 0, 1, 1, true);
        var layered = Global("Layered", 1, 1, 3, true);
        layered.SceneObject.Layer = EffectsLayer;
        var local = Global("Room", 2, 1, 5, true);
        local.IsGlobal = false;
        (local.Transform.Position, local.Size) = (new Vector3(10, 0, 0), new Vector3(2, 2, 2));

        // From the origin, main misses Layered by its mask and Room by its box, leaving 1. The
        // effects camera has only the bit of layer 8, so it sees Layered alone.
        Assert.Equal((1f, 3f), (Seen(main).Get<Bloom>().Intensity.Value, Seen(effects).Get<Bloom>().Intensity.Value));
        // Room's box is centred on x = 10 with size 2 and so spans 9 to 11. At 10.9 the camera is
        // inside and Room's priority 2 wins; at 11.1 it is outside again.
        main.Transform.Position = new Vector3(10.9f, 0, 0.5f);
        Assert.Equal(5f, Seen(main).Get<Bloom>().Intensity.Value);
        main.Transform.Position = new Vector3(11.1f, 0, 0);
        Assert.Equal(1f, Seen(main).Get<Bloom>().Intensity.Value);
    }

    [Fact]
    public void A_volume_uses_its_own_profile_while_it_is_set_and_its_shared_one_after()
    {
        var volume = Global("Own", 0, 1, 4, true);
        var shared = new VolumeProfile("Shared");
        shared.Add<Bloom>(overrides: true).Intensity.Value = 1;
        volume.SharedProfile = shared;
        var main = Camera("Main", 1);

        // Both profiles are set at this point, and the volume's own one wins.
        Assert.Equal(4f, Seen(main).Get<Bloom>().Intensity.Value);
        volume.Profile = null;
        Assert.Equal(1f, Seen(main).Get<Bloom>().Intensity.Value);
        volume.Profile = new VolumeProfile("Gone");
        // The reference is still assigned after this, but a destroyed profile counts as none, so
        // the shared one takes over.
        EngineObject.DestroyNow(volume.Profile);
        Assert.Same(shared, volume.ActiveProfile);
    }

    [Fact]
    public void Only_active_components_of_volumes_with_weight_count_and_switching_one_is_told_once()
    {
        // Bloom and Vignette are added here, before the handlers are attached, so their enabling
        // is missing from the list.
        var volume = Global("Fog", 0, 1, 0, false);
        var seen = new List<string>();
        VolumeComponentEvents.ComponentEnabled += c => seen.Add("on " + c.GetType().Name);
        VolumeComponentEvents.ComponentDisabled += c => seen.Add("off " + c.GetType().Name);
        var fog = volume.Profile!.GetOrAdd<FastVolumeFog>();
        var main = Camera("Main", 1);
        Assert.True(Seen(main).IsActive<FastVolumeFog>());

        fog.Active = false;
        // Setting the value it already has must raise no second event.
        fog.Active = false;
        Assert.False(Seen(main).IsActive<FastVolumeFog>());
        fog.Active = true;
        // Weight 0 takes the fog out of the camera's stack but leaves the component active, so no
        // event follows.
        volume.Weight = 0;
        Assert.False(Seen(main).IsActive<FastVolumeFog>());
        // Destroying the profile reports each component that is still active as disabled, in the
        // order they were added.
        EngineObject.DestroyNow(volume.Profile);

        Assert.Equal(["on FastVolumeFog", "off FastVolumeFog", "on FastVolumeFog", "off Bloom", "off Vignette", "off FastVolumeFog"], seen);
    }

    [Fact]
    public void Parameters_of_every_kind_keep_their_bounds_and_refuse_numbers_that_are_not_finite()
    {
        var dof = new DepthOfField();
        // Finite numbers out of range are clamped to the nearest bound, here 32 and, for the mode,
        // 2. NaN has no nearest bound, so the value before it stays, which is the default of 1 for
        // the intensity.
        dof.Aperture.Value = 100;
        dof.Mode.Value = 7;
        dof.Intensity.Value = float.NaN;
        var vignette = new Vignette();
        vignette.Color.Value = new Color(float.NaN, 0, 0);
        // One infinite component refuses the whole vector: Y stays 0.5 and does not become 0.
        vignette.Center.Value = new Vector2(float.PositiveInfinity, 0);
        var fog = new FastVolumeFog();
        fog.WindDirection.Value = new Vector3(float.NaN);

        Assert.Equal((32f, 2, 1f), (dof.Aperture.Value, dof.Mode.Value, dof.Intensity.Value));
        Assert.Equal((Color.Black, new Vector2(0.5f, 0.5f)), (vignette.Color.Value, vignette.Center.Value));
        Assert.Equal(Vector3.UnitX, fog.WindDirection.Value);
    }

    [Fact]
    public void A_profile_is_kept_as_a_data_asset_with_its_kinds_flags_and_values()
    {
        var profile = new VolumeProfile("Look");
        var bloom = profile.Add<Bloom>(overrides: true);
        (bloom.Intensity.Value, bloom.Tint.Value) = (1.5f, new Color(1, 0.5f, 0.25f));
        // An inactive component with an overridden value checks that the two flags are stored
        // independently.
        var vignette = profile.Add<Vignette>();
        (vignette.Rounded.Value, vignette.Rounded.OverrideState, vignette.Active) = (true, true, false);
        profile.Add<DepthOfField>().Mode.Value = (int)DepthOfFieldMode.Bokeh;

        var read = (VolumeProfile)DataAssetReader.Read(DataAssetWriter.Write(profile), "look.asset");

        Assert.True(read.TryGet<Bloom>(out var readBloom) && readBloom.Intensity is { Value: 1.5f, OverrideState: true });
        Assert.Equal(new Color(1, 0.5f, 0.25f), readBloom.Tint.Value);
        Assert.True(read.TryGet<Vignette>(out var readVignette) && readVignette is { Active: false, Rounded: { Value: true, OverrideState: true } });
        // Intensity was never overridden, so reading must not switch its flag on.
        Assert.False(readVignette.Intensity.OverrideState);
        Assert.True(read.TryGet<DepthOfField>(out var readDof) && readDof.Mode.Value == (int)DepthOfFieldMode.Bokeh);
    }

    /// <summary>
    /// Each row has a single defect: a kind that does not exist, a parameter Bloom lacks, a colour
    /// given as one number, and a kind listed twice.
    /// </summary>
    [Theory]
    [InlineData("""[{"kind":"Glow","active":true,"parameters":[]}]""", "unknown kind \"Glow\"")]
    [InlineData("""[{"kind":"Bloom","active":true,"parameters":[{"name":"Size","override":true,"value":[1]}]}]""", "no parameter \"Size\"")]
    [InlineData("""[{"kind":"Bloom","active":true,"parameters":[{"name":"Tint","override":true,"value":[1]}]}]""", "Bloom.Tint")]
    [InlineData("""[{"kind":"Bloom","active":true,"parameters":[]},{"kind":"Bloom","active":true,"parameters":[]}]""", "more than once")]
    public void A_stored_profile_with_an_unknown_kind_or_parameter_or_a_value_of_the_wrong_size_is_refused(string components, string message)
    {
        var json = """{"type":"VolumeProfile","fields":{"components":""" + components + "}}";

        var refused = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read(json, "bad.asset"));

        // ToString also covers inner exceptions, so the expected text may come from any level of
        // the error.
        Assert.Contains(message, refused.ToString());
    }
}
