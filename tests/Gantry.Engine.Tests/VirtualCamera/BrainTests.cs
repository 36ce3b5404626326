/*
 * Checks how a VirtualCameraBrain picks the live shot, blends the output camera towards it and
 * reports switches, and how custom blends are looked up, overridden and read from asset text. The
 * constructor puts a camera and a brain on one object; tests then add shots, change priority or
 * enabled state, and step the host, because the brain acts on such a change during a step. The
 * shots stand at different X positions, so the output camera's X shows how far a blend has come.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Engine.Tests.VirtualCameras;

public sealed class BrainTests : IDisposable
{
    /// <summary>
    /// A step lasts 0.1 s, so the default blend of 1 s set in the constructor takes ten steps.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.1f };
    private readonly VirtualCameraBrain brain;
    private readonly List<string> switches = [];

    public BrainTests()
    {
        EngineTemplateTypes.Ensure();
        var output = new SceneObject("Output");
        output.AddComponent<Camera>();
        brain = output.AddComponent<VirtualCameraBrain>();
        brain.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1f);
        // Logs each switch as incoming<-outgoing, with "none" when no camera was live before, so a
        // test can compare order and count in one list.
        brain.CameraActivated += (incoming, outgoing) => switches.Add($"{incoming.Name}<-{outgoing?.Name ?? "none"}");
    }

    public void Dispose() => host.Dispose();

    private Camera Output => brain.OutputCamera!;

    /// <summary>
    /// Creation order matters to callers that leave the priority at 10, because a tie goes to the
    /// camera enabled first.
    /// </summary>
    private static VirtualCamera Shot(string name, Vector3 position, int priority = 10)
    {
        var shot = new SceneObject(name).AddComponent<VirtualCamera>();
        shot.Transform.Position = position;
        shot.Priority = priority;
        return shot;
    }

    [Fact]
    public void A_higher_priority_takes_over_with_a_blend_that_eases_half_way_at_half_time_and_the_event_fires_once_per_switch()
    {
        var a = Shot("A", new Vector3(0, 0, 0));
        var b = Shot("B", new Vector3(10, 0, 0), priority: 5);
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(["A<-none"], switches);
        Assert.False(brain.IsBlending);

        // Raising B from 5 to 20 puts it above A's 10; nothing switches until the next step.
        b.Priority = 20;
        host.Step();
        Assert.Equal(["A<-none", "B<-A"], switches);
        Assert.True(brain.IsBlending);
        Assert.True(a.IsLive && b.IsLive);
        // The step that starts the blend still shows its beginning, so the output stays at A's X
        // of 0 although both shots are live.
        Assert.Equal(0f, Output.Transform.Position.X, 3);

        // Five steps of 0.1 s are half of the 1 s blend. EaseInOut is symmetric, so its weight
        // there is 0.5 and X is 0 + 0.5 * 10 = 5.
        host.Step(5);
        Assert.Equal(5f, Output.Transform.Position.X, 3);
        host.Step(5);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, Output.Transform.Position.X, 3);
        Assert.False(a.IsLive);
        // Finishing the blend must not raise the event again; only the two switches are logged.
        Assert.Equal(2, switches.Count);
    }

    [Fact]
    public void Disabling_the_live_camera_blends_back_and_a_cut_switches_in_the_frame()
    {
        var a = Shot("A", new Vector3(0, 0, 0));
        var b = Shot("B", new Vector3(10, 0, 0), priority: 20);
        host.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);

        // Disabling B leaves A as the only candidate. The brain still blends out of the disabled
        // shot, so X runs from 10 to 0 and passes 5 after half a second.
        b.Enabled = false;
        host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        host.Step(5);
        Assert.Equal(5f, Output.Transform.Position.X, 3);

        // The blend back to A is only half done here; a cut drops it and puts the output at B's X
        // of 10 within one step.
        brain.DefaultBlend = BlendDefinition.Cut;
        b.Enabled = true;
        host.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, Output.Transform.Position.X, 3);
        Assert.Equal(["B<-none", "A<-B", "B<-A"], switches);
    }

    [Fact]
    public void Of_equal_priorities_the_camera_enabled_first_stays_and_a_camera_on_a_layer_the_output_does_not_see_is_never_chosen()
    {
        var first = Shot("First", Vector3.Zero);
        Shot("Second", Vector3.One);
        var hidden = Shot("Hidden", Vector3.One, priority: 99);
        // Layer 5 is the bit cleared from the output's culling mask, so this shot loses despite
        // having the highest priority, 99, and has no brain at all.
        hidden.SceneObject.Layer = 5;
        Output.CullingMask = ~(1 << 5);
        host.Step(3);
        Assert.Same(first, brain.ActiveVirtualCamera);
        Assert.Null(VirtualCameraBrain.BrainFor(hidden));
        Assert.Same(brain, VirtualCameraBrain.BrainFor(first));
    }

    [Fact]
    public void The_canvas_update_reads_the_shot_the_brain_gave_its_camera_in_the_same_frame()
    {
        brain.DefaultBlend = BlendDefinition.Cut;
        Shot("A", Vector3.Zero);
        var b = Shot("B", new Vector3(10, 0, 0), priority: 1);
        var seen = new List<float>();
        // The handler samples the output's X whenever canvases are about to render, once in each
        // step here.
        CanvasSystem.Current.WillRenderCanvases += () => seen.Add(Output.Transform.Position.X);
        host.Step();
        b.Priority = 20;
        host.Step();
        // The cut moves the output from 0 to 10 in the second step. Were canvases updated before
        // the brain, the second sample would still be 0.
        Assert.Equal([0f, 10f], seen);
    }

    [Fact]
    public void A_framing_body_puts_its_target_at_the_screen_point_and_distance_it_asks_for_on_the_output_camera()
    {
        var shot = Shot("Framed", Vector3.Zero);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(3, 1, 20);
        shot.Follow = target;
        var framing = shot.AddPipelineComponent<FramingBody>();
        (framing.ScreenX, framing.ScreenY, framing.CameraDistance) = (0.3f, 0.6f, 8f);
        host.Step();

        // The viewport point holds the screen fractions in X and Y and the distance in front of
        // the camera in Z, so one comparison checks all three framing settings.
        var seen = Output.WorldToViewportPoint(target.Position);
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0.6f, 8f), seen) < 1e-3f, $"{seen}");
        Assert.Equal(shot.Lens.FieldOfView, Output.FieldOfView);
    }

    /// <summary>
    /// No entry names X or Y, so each row removes one more specific match. A to B fits all four
    /// entries, X to B leaves the two that start from any camera, A to Y leaves A to any and any to
    /// any, and X to Y leaves the last alone.
    /// </summary>
    public static TheoryData<string, string, BlendStyle> Lookups => new()
    {
        { "A", "B", BlendStyle.Linear },
        { "X", "B", BlendStyle.EaseIn },
        { "A", "Y", BlendStyle.EaseOut },
        { "X", "Y", BlendStyle.HardIn },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_custom_blend_lookup_takes_the_exact_pair_then_any_into_the_incoming_then_out_of_the_outgoing_then_any_to_any(string from, string to, BlendStyle picked)
    {
        // The entries run from the least to the most specific, so a lookup that took the first
        // match in list order would answer HardIn for each row.
        var blends = new CustomBlends
        {
            Blends =
            [
                new CustomBlend { From = CustomBlends.AnyCamera, To = CustomBlends.AnyCamera, Style = BlendStyle.HardIn },
                new CustomBlend { From = "A", To = CustomBlends.AnyCamera, Style = BlendStyle.EaseOut },
                new CustomBlend { From = CustomBlends.AnyCamera, To = "B", Style = BlendStyle.EaseIn },
                new CustomBlend { From = "A", To = "B", Style = BlendStyle.Linear },
            ],
        };
        Assert.Equal(picked, blends.Lookup(from, to, BlendDefinition.Cut).Style);
        // A pair has a direction: an entry from A to B does not serve B to A, which gets the
        // default passed in.
        Assert.Equal(BlendDefinition.Cut, new CustomBlends { Blends = [new CustomBlend { From = "A", To = "B" }] }.Lookup("B", "A", BlendDefinition.Cut));
    }

    [Fact]
    public void The_override_hook_sees_every_blend_with_the_one_found_and_its_answer_is_used()
    {
        brain.CustomBlends = new CustomBlends { Blends = [new CustomBlend { From = "A", To = "B", Style = BlendStyle.Linear, Time = 3 }] };
        var asked = new List<string>();
        // The hook gets the blend already found and returns the one to use: anything towards A
        // becomes a cut, the rest passes through unchanged.
        VirtualCameraSystem.Current.BlendOverride = (from, to, found, owner) =>
        {
            asked.Add($"{from.Name}->{to.Name} {found.Style} {found.Time} {owner.Name}");
            return to.Name == "A" ? BlendDefinition.Cut : found;
        };
        var a = Shot("A", Vector3.Zero);
        var b = Shot("B", new Vector3(10, 0, 0), priority: 1);
        host.Step();
        b.Priority = 20;
        host.Step();
        Assert.Equal(3f, brain.ActiveBlend!.Definition.Time);
        // Going back while the 3 s blend has barely begun finds no entry for B to A, so the hook
        // is offered the default EaseInOut of 1 s and turns it into a cut.
        b.Priority = 1;
        host.Step();

        // The first activation of A had no outgoing camera and so did not ask the hook, which
        // leaves two entries.
        Assert.Equal(["A->B Linear 3 Output", "B->A EaseInOut 1 Output"], asked);
        Assert.False(brain.IsBlending);
        Assert.Equal(0f, Output.Transform.Position.X, 3);
        Assert.Same(a, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_custom_blends_asset_with_an_unknown_style_or_a_negative_time_is_refused_naming_the_entry()
    {
        const string Good = """{ "from": "A", "to": "B", "style": 1, "time": 0.5 }""";
        // Entries are counted from 0, so the bad one behind a good one is reported as blend 1.
        var badStyle = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read($$"""{ "type": "CustomBlends", "fields": { "blends": [{{Good}}, { "from": "B", "to": "C", "style": 9, "time": 1 }] } }""", "cam/blends.asset"));
        Assert.Contains("blend 1 (\"B\" to \"C\") has style 9", badStyle.Message);
        var negative = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read($$"""{ "type": "CustomBlends", "fields": { "blends": [{ "from": "A", "to": "**ANY CAMERA**", "style": 6, "time": -1 }] } }""", "cam/blends.asset"));
        Assert.Contains("blend 0 (\"A\" to \"**ANY CAMERA**\") has time -1", negative.Message);

        var read = (CustomBlends)DataAssetReader.Read($$"""{ "type": "CustomBlends", "fields": { "blends": [{{Good}}] } }""", "cam/blends.asset");
        // Style number 1 in the asset reads as EaseInOut, and the entry's own time replaces that
        // of the cut passed as default.
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 0.5f), read.Lookup("A", "B", BlendDefinition.Cut));
    }
}
