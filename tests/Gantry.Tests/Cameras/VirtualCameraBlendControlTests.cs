/*
 * Checks the ways blends between virtual cameras are controlled: named entries in the brain's
 * custom list, a chain of overriders asked by priority, and helpers that act when a camera is
 * destroyed or no longer shown. The tests create cameras with Shot on one rig, then change
 * priorities or destroy objects and step the host, since the brain picks its live camera during a
 * step. Most need a first step to make a camera live before there is anything to blend from.
 */
using System.Numerics;
using Gantry.Cameras.Virtual;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Timeline;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Tests.Cameras;

public sealed class VirtualCameraBlendControlTests : IDisposable
{
    private const string Any = CustomBlends.AnyCamera;
    private readonly CameraRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Setting_a_pair_replaces_its_entry_at_the_end_and_a_pair_already_so_is_left_alone()
    {
        var brain = rig.Brain;
        brain.CustomBlends = new CustomBlends
        {
            Blends = [new CustomBlend { From = "A", To = "B", Time = 2f }, new CustomBlend { From = "X", To = "Y", Time = 1f }],
        };

        VirtualCameraUtils.SetCameraBlendTime(brain, "A", "B", 1f);
        // The changed pair is removed and added again at the end, so A to B now follows X to Y.
        Assert.Equal([("X", "Y", 1f), ("A", "B", 1f)], Entries(brain));
        Assert.Equal(BlendStyle.EaseInOut, brain.CustomBlends.Blends[1].Style);

        // None of these three calls may change the list. Rewriting X to Y would move it last, and
        // the negative time is ignored, not stored as zero.
        VirtualCameraUtils.SetCameraBlendTime(brain, "X", "Y", 1f);
        VirtualCameraUtils.SetCameraBlendTime(brain, "A", "B", 1f, (int)BlendStyle.EaseInOut, null);
        VirtualCameraUtils.SetCameraBlendTime(brain, "A", "B", -1f);
        Assert.Equal([("X", "Y", 1f), ("A", "B", 1f)], Entries(brain));

        VirtualCameraUtils.SetCameraBlendInTime(brain, "B", 0.3f, (int)BlendStyle.EaseIn, null);
        // Removing by the name A takes out A to B, while the entry from any camera to B stays.
        VirtualCameraUtils.RemoveCameraBlendTime(brain, "A");
        Assert.Equal([("X", "Y", 1f), (Any, "B", 0.3f)], Entries(brain));
    }

    [Fact]
    public void A_brain_without_custom_blends_gets_a_list_and_the_default_blend_sets_the_any_to_any_entry_with_negative_as_zero()
    {
        var brain = rig.Brain;
        brain.CustomBlends = null;

        VirtualCameraUtils.SetDefaultBlendTime(brain, -2f, (int)BlendStyle.Linear, null);
        Assert.Equal(new BlendDefinition(BlendStyle.Linear, 0f), brain.DefaultBlend);
        // Entries reads through CustomBlends, so this also fails if the missing list was not
        // created. The direct call adds no entry; the call through the bridge below does.
        Assert.Empty(Entries(brain));

        Gantry.Cameras.Groups.CameraBridge.SetVirtualCameraDefaultBlendTime(0.75f, (int)BlendStyle.EaseOut, null);
        Assert.Equal(new BlendDefinition(BlendStyle.EaseOut, 0.75f), brain.DefaultBlend);
        Assert.Equal([(Any, Any, 0.75f)], Entries(brain));
    }

    [Fact]
    public void The_chain_asks_overriders_by_priority_until_one_answers_and_keeps_the_order_when_one_leaves()
    {
        var asked = new List<int>();
        var chain = VirtualCameraCustomBlendManager.Instance!;
        var low = new Overrider(1, asked, new BlendDefinition(BlendStyle.Linear, 0.1f));
        var high = new Overrider(5, asked, null);
        var middle = new Overrider(3, asked, new BlendDefinition(BlendStyle.HardIn, 0.3f));
        // Registered out of priority order on purpose, so the order in which they are asked must
        // come from the chain's sorting.
        foreach (var overrider in new[] { low, high, middle }) chain.RegisterCustomBlendOverrider(overrider);
        var (wide, close) = (Shot("Wide", 10), Shot("Close", 5));
        rig.Host.Step();

        close.Priority = 20;
        rig.Host.Step();
        // The overrider at 5 declines, the one at 3 answers, and the one at 1 is not asked. The
        // list also shows that making the first camera live asked nobody.
        Assert.Equal([5, 3], asked);
        Assert.Equal(new BlendDefinition(BlendStyle.HardIn, 0.3f), rig.Brain.ActiveBlend!.Definition);

        asked.Clear();
        chain.UnregisterCustomBlendOverrider(middle);
        // 30 beats the 20 of Close, which starts a second blend, back to Wide.
        wide.Priority = 30;
        rig.Host.Step();
        Assert.Equal([5, 1], asked);
        Assert.Equal(new BlendDefinition(BlendStyle.Linear, 0.1f), rig.Brain.ActiveBlend!.Definition);
    }

    [Fact]
    public void Overriders_of_equal_priority_are_asked_in_registration_order_and_registering_again_moves_one_last()
    {
        var asked = new List<int>();
        var chain = VirtualCameraCustomBlendManager.Instance!;
        var p = new Overrider(5, asked, null, tag: 1);
        var q = new Overrider(5, asked, null, tag: 2);
        var r = new Overrider(7, asked, null, tag: 3);
        // p is registered twice. It ends up behind q and is asked once, which gives tags 3, 2, 1.
        foreach (var overrider in new[] { p, q, r, p }) chain.RegisterCustomBlendOverrider(overrider);
        var close = Shot("Close", 5);
        Shot("Wide", 10);
        rig.Host.Step();

        close.Priority = 20;
        rig.Host.Step();

        Assert.Equal([3, 2, 1], asked);
    }

    [Fact]
    public void A_destroyed_live_camera_is_held_for_its_delay_and_then_eased_out_of_from_its_last_shot()
    {
        var doomed = Shot("Doomed", 10);
        doomed.Transform.Position = new Vector3(3, 1, -8);
        var after = doomed.SceneObject.AddComponent<VirtualCameraBlendAfterDestroy>();
        (after.delay, after.blendTime) = (0.2f, 0.5f);
        var rest = Shot("Rest", 5);
        rig.Host.Step(2);
        var dummy = VirtualCameraBlendAfterDestroyManager.Instance!.dummy!;
        Assert.False(dummy.Enabled);

        EngineObject.Destroy(doomed.SceneObject);
        rig.Host.Step();
        Assert.Same(dummy, rig.Brain.ActiveVirtualCamera);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal("Doomed", dummy.SceneObject.Name);
        Assert.Equal(new Vector3(3, 1, -8), rig.Brain.OutputCamera!.Transform.Position);

        Assert.True(rig.Host.StepUntil(() => rig.Brain.ActiveVirtualCamera == rest, 10));
        Assert.Equal(new BlendDefinition(BlendStyle.EaseInOut, 0.5f), rig.Brain.ActiveBlend!.Definition);
        Assert.False(dummy.Enabled);
        // Rest sits at x = 0 and the last shot at x = 3. A blend that has just begun is still in
        // the half nearer 3, whereas a cut would give 0.
        Assert.InRange(rig.Brain.OutputCamera.Transform.Position.X, 1.5f, 3f);
    }

    [Fact]
    public void A_destroyed_camera_under_a_timeline_director_gets_a_stand_in_above_every_shot_at_its_last_frames_pose()
    {
        var timeline = new SceneObject("Cutscene");
        timeline.AddComponent<PlayableDirector>();
        var doomed = Shot("Doomed", 10);
        doomed.Transform.SetParent(timeline.Transform);
        doomed.Transform.Position = new Vector3(0, 2, -5);
        doomed.SceneObject.AddComponent<VirtualCameraBlendAfterDestroy>();
        Shot("Rival", 500);
        rig.Host.Step(2);

        doomed.Transform.Position = new Vector3(40, 0, 0);
        EngineObject.Destroy(doomed.SceneObject);
        rig.Host.Step();

        var dummy = VirtualCameraBlendAfterDestroyManager.Instance!.dummy!;
        // This priority has to beat Rival's 500, although the destroyed camera itself had only 10.
        Assert.Equal(VirtualCameraBlendAfterDestroyManager.TimelinePriority, dummy.Priority);
        Assert.Same(dummy, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 2, -5), rig.Brain.OutputCamera!.Transform.Position);
    }

    [Fact]
    public void The_destroy_helper_destroys_a_camera_no_brain_shows_and_tells_its_listeners_once()
    {
        var shown = Shot("Shown", 10);
        var hidden = Shot("Hidden", 1);
        // The brain must be live on Shown before the helpers are added, because they destroy a
        // camera that no brain shows.
        rig.Host.Step();
        var heard = 0;
        foreach (var camera in new[] { shown, hidden }) camera.SceneObject.AddComponent<VirtualCameraDestroyHelper>().destroyEvent += () => heard++;

        rig.Host.Step(2);
        Assert.Equal((true, false), (EngineObject.IsAlive(shown), EngineObject.IsAlive(hidden)));
        Assert.Equal(1, heard);

        // Disabling the helper destroys its camera even while the brain still shows it. The total
        // of 2 also proves that Hidden's event did not fire again.
        shown.GetComponent<VirtualCameraDestroyHelper>()!.Enabled = false;
        rig.Host.Step(2);
        Assert.False(EngineObject.IsAlive(shown));
        Assert.Equal(2, heard);
    }

    private VirtualCamera Shot(string name, int priority)
    {
        var camera = new SceneObject(name).AddComponent<VirtualCamera>();
        camera.Priority = priority;
        return camera;
    }

    private static List<(string, string, float)> Entries(VirtualCameraBrain brain) =>
        [.. brain.CustomBlends!.Blends.Select(entry => (entry.From, entry.To, entry.Time))];

    /// <summary>
    /// Test overrider that gives the same priority for any pair and logs each question under its
    /// tag, or under its priority if it has none. A null answer means it declines: it returns false
    /// and passes the default blend through.
    /// </summary>
    private sealed class Overrider(int priority, List<int> asked, BlendDefinition? answer, int? tag = null) : ICustomBlendOverrider
    {
        public int GetBlendPriorityByCameras(VirtualCameraBase fromVcam, VirtualCameraBase toVcam) => priority;

        public bool TryOverrideBlend(VirtualCameraBase fromVcam, VirtualCameraBase toVcam, BlendDefinition defaultBlend, VirtualCameraBrain owner, out BlendDefinition result)
        {
            asked.Add(tag ?? priority);
            result = answer ?? defaultBlend;
            return answer is not null;
        }
    }
}
