/*
 * Tests Animator on a small bone hierarchy, mostly with clips that hold one fixed pose, so the
 * arm's angle and x position tell which states are playing and at what weight. A test builds a
 * controller from layers and states, gives it to an animator on the actor, moves time with Update
 * and reads the arm, the parameters or recorded callbacks. The last test instead reads a stored
 * controller from JSON. The constructor builds a fresh host and rig for each test, and Dispose
 * closes the host.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;
using Gantry.Engine.Tests.Assets;

namespace Gantry.Engine.Tests.Animation;

/// <summary>Receives one event method per argument kind, as "method argument".</summary>
public sealed class EventArgumentListener : Behaviour
{
    public List<string> Calls { get; } = [];

    public void OnInt(int value) => Calls.Add($"int {value}");

    public void OnFloat(float value) => Calls.Add($"float {value}");

    public void OnText(string value) => Calls.Add($"string {value}");

    public void OnAsset(AnimationClip value) => Calls.Add($"object {value.Name}");

    /// <summary>
    /// Two overloads share this name so that a test can see which one an event picks when it
    /// carries both a string and an object.
    /// </summary>
    public void Effect(string value) => Calls.Add($"effect string {value}");

    public void Effect(EngineObject value) => Calls.Add($"effect object {value.Name}");
}

/// <summary>Records its callbacks, and restarts its state at a normalized time on its first update when asked.</summary>
public sealed class RecordingStateBehaviour : StateMachineBehaviour
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// A negative value means no restart is wanted.
    /// </summary>
    public float RestartAt { get; set; } = -1f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add($"enter {stateInfo.NormalizedTime}");

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Calls.Add("update");
        if (RestartAt < 0f) return;
        // Plays the state that is already running, at a new time. Clearing RestartAt afterwards
        // limits this to one restart; otherwise later updates would keep throwing the state back.
        animator.Play(stateInfo.FullPathHash, layerIndex, RestartAt);
        RestartAt = -1f;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add("exit");
}

/// <summary>An animator on a two-bone rig ("Hips/Arm"), stepped by hand.</summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the host exists before the actor is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject actor = new("actor");
    private readonly Transform arm;

    public AnimatorTests()
    {
        // States list their behaviours by this text, so the type must be recorded under it before
        // a controller that names it is used.
        TypeRegistry.Record<RecordingStateBehaviour>("RecordingStateBehaviourForTests");
        var hips = new SceneObject("Hips").Transform;
        // The animator sits on the actor, so clip paths start below it: "Hips/Arm".
        hips.SetParent(actor.Transform, false);
        arm = new SceneObject("Arm").Transform;
        arm.SetParent(hips, false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A clip that holds the arm at <paramref name="degrees"/> about z and at x <paramref name="x"/>.</summary>
    private static AnimationClip Pose(string name, float degrees, float x, ClipWrapMode wrap = ClipWrapMode.Loop, float length = 1f, params AnimationEvent[] events)
    {
        // About z only Z and W are non-zero: sine and cosine of half the angle. For 90 degrees
        // both are about 0.7071.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // Start and end values are equal, so the pose is the same at any moment of the clip and
        // tests need not care where in it they are.
        AnimationCurve Hold(float v) => AnimationCurve.Linear(0, v, length, v);
        return new AnimationClip(length, 30f, wrap,
        [
            new("Hips/Arm", "localRotation.x", Hold(q.X)), new("Hips/Arm", "localRotation.y", Hold(q.Y)),
            new("Hips/Arm", "localRotation.z", Hold(q.Z)), new("Hips/Arm", "localRotation.w", Hold(q.W)),
            new("Hips/Arm", "localPosition.x", Hold(x)),
        ], events: events, name: name);
    }

    /// <summary>
    /// Undoes the half angle of Pose; correct only while the arm turns about z alone.
    /// </summary>
    private static float ArmDegrees(Transform arm) => 2f * MathF.Atan2(arm.LocalRotation.Z, arm.LocalRotation.W) * 180f / MathF.PI;

    private Animator AnimatorWith(RuntimeAnimatorController controller)
    {
        var animator = actor.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return animator;
    }

    private static AnimatorController Controller(params AnimatorLayer[] layers) => new() { StoredLayers = [.. layers] };

    /// <summary>
    /// Order matters: the tests rely on the first state being the one that plays at the start.
    /// </summary>
    private static AnimatorLayer Layer(string name, params AnimatorState[] states) => new() { Name = name, States = [.. states] };

    [Fact]
    public void A_fixed_time_cross_fade_blends_the_two_poses_and_ends_on_the_new_state()
    {
        var animator = AnimatorWith(Controller(Layer("Base Layer",
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0) },
            new AnimatorState { Name = "Wave", Clip = Pose("wave", 90, 10) })));
        // A zero step applies the pose without moving time.
        animator.Update(0f);
        Assert.Equal(0f, ArmDegrees(arm), 3);

        // The fade length is in seconds, not a fraction of the clip.
        animator.CrossFadeInFixedTime("Wave", 0.2f);
        // 0.1 of 0.2 seconds gives weight 0.5: halfway from 0 to 90 degrees is 45, and from 0 to
        // 10 is 5.
        animator.Update(0.1f);
        Assert.Equal(45f, ArmDegrees(arm), 2);
        Assert.Equal(5f, arm.LocalPosition.X, 3);
        // The target already counts as the current state while the fade is still running.
        Assert.True(animator.IsInState("Wave"));

        animator.Update(0.1f);
        Assert.Equal(90f, ArmDegrees(arm), 2);
        // Time past the end of the fade must not push the pose beyond the new state's.
        animator.Update(0.3f);
        Assert.Equal(10f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_clip_drives_a_material_float_of_the_renderer_through_its_property_block_and_leaves_the_shared_material_alone()
    {
        // The property's default, 0.25, is what the material shows while no clip drives it.
        var shader = new Shader("Test/Glow", [new("_Glow", ShaderPropertyType.Float, new System.Numerics.Vector4(0.25f, 0, 0, 0))], "#version 330\nvoid main() {}\n", "#version 330\nvoid main() {}\n");
        var renderer = arm.SceneObject.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(shader);
        // Rises from 1 to 3 over one second, so it gives 2 at 0.5 seconds.
        var glow = new AnimationClip(1f, 30f, ClipWrapMode.Once, [new("Hips/Arm", "material._Glow", AnimationCurve.Linear(0, 1, 1, 3))], name: "glow");
        var animator = AnimatorWith(Controller(Layer("Base Layer", new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0) }, new AnimatorState { Name = "Glow", Clip = glow })));

        animator.CrossFadeInFixedTime("Glow", 1f);
        animator.Update(0.5f);

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        // Idle has no curve for the property, so the fade starts from the material's own value:
        // 0.25 + 1.75 * 0.5 = 1.125.
        Assert.Equal(0.25f + (2f - 0.25f) * 0.5f, block.GetFloat("_Glow"), 4);
        // The animated value lives in the renderer's block; writing it to the material would
        // change other renderers that share it.
        Assert.Equal(0.25f, renderer.SharedMaterial.GetFloat("_Glow"), 4);
    }

    [Fact]
    public void Play_finds_states_by_name_in_the_first_layer_that_has_them_or_by_full_path_hash_and_reports_them()
    {
        // Both layers have an Idle, so a bare name is ambiguous, whereas "Upper.Idle" is not.
        var animator = AnimatorWith(Controller(
            Layer("Base Layer", new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0) }),
            Layer("Upper", new AnimatorState { Name = "Idle", Clip = Pose("upperIdle", 0, 1) }, new AnimatorState { Name = "Aim", Clip = Pose("aim", 30, 2, ClipWrapMode.Once, 2f) })));

        // Layer -1 asks for a search through the layers, and only Upper has Aim. The time is a
        // fraction: 0.25 of the 2-second clip.
        animator.Play("Aim", -1, 0.25f);
        var upper = animator.GetCurrentAnimatorStateInfo(1);
        Assert.True(upper.IsName("Aim") && upper.IsName("Upper.Aim") && !upper.IsName("Base Layer.Aim"));
        Assert.Equal((0.25f, 2f, Animator.StringToHash("Upper.Aim")), (upper.NormalizedTime, upper.Length, upper.FullPathHash));
        // Play poses the arm at once, without an Update, and Upper at full weight hides the base
        // layer's x of 0.
        Assert.Equal(2f, arm.LocalPosition.X, 3);

        // Half weight mixes the base's 0 with Aim's 2 to give 1; zero weight leaves the base
        // alone. The zero updates apply the new weights.
        animator.SetLayerWeight(1, 0.5f);
        animator.Update(0f);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        animator.SetLayerWeight(1, 0f);
        animator.Update(0f);
        Assert.Equal(0f, arm.LocalPosition.X, 3);

        animator.Play(Animator.StringToHash("Upper.Idle"), 1, 0f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Idle"));
        // HasState looks only in the layer it is given, so Aim is not found in layer 0.
        Assert.True(animator.HasState(1, Animator.StringToHash("Upper.Aim")) && !animator.HasState(0, Animator.StringToHash("Aim")));

        // At speed 0 the five seconds count for nothing, and the state stays at the time 0 that
        // Play gave it.
        animator.Speed = 0f;
        animator.Update(5f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(1).NormalizedTime);
    }

    [Fact]
    public void A_trigger_takes_its_transition_once_and_is_used_up()
    {
        // Idle leaves only on the trigger, while Jump leaves by itself once its clip has played
        // through (exit time 1).
        var controller = Controller(Layer("Base Layer",
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0), Transitions = [new AnimatorTransition { To = "Jump", Conditions = [new AnimatorCondition { Parameter = "jump" }] }] },
            new AnimatorState { Name = "Jump", Clip = Pose("jump", 0, 5, ClipWrapMode.Once, 0.5f), Transitions = [new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f }] }));
        // The "speed" parameter sets no type and is read as a float.
        controller.StoredParameters = [new AnimatorControllerParameter { Name = "jump", Type = AnimatorControllerParameterType.Trigger }, new AnimatorControllerParameter { Name = "speed", DefaultValue = 2.5f }];
        var animator = AnimatorWith(controller);
        Assert.Equal(["jump", "speed"], animator.Parameters.Select(p => p.Name));
        Assert.Equal(2.5f, animator.GetFloat("speed"));

        animator.SetTrigger("jump");
        // A waiting trigger reads as true until a transition uses it.
        Assert.True(animator.GetBool("jump"));
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Jump"));
        Assert.False(animator.GetBool("jump"));

        // These updates cover Jump's 0.5-second clip and then let its exit transition run.
        animator.Update(0.5f);
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Idle"));
        // One more step would jump again if the trigger were still set.
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Idle"));

        animator.SetTrigger("jump");
        // Resetting before the next Update means that no transition sees the trigger.
        animator.ResetTrigger("jump");
        animator.Update(0.1f);
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Parameters_keep_their_types_and_an_unknown_or_mistyped_one_is_a_warning()
    {
        var controller = Controller(Layer("Base Layer", new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0) }));
        controller.StoredParameters = [new AnimatorControllerParameter { Name = "count", Type = AnimatorControllerParameterType.Int, DefaultValue = 3 }, new AnimatorControllerParameter { Name = "armed", Type = AnimatorControllerParameterType.Bool }];
        var animator = AnimatorWith(controller);
        // Capturing starts after the set-up, so the count below covers the setters alone.
        using var log = EngineLog.Capture();

        animator.SetInteger("count", 7);
        animator.SetBool("armed", true);
        // A float for an int parameter is refused with a warning and leaves the 7 in place; the
        // unknown name gives the second warning.
        animator.SetFloat("count", 1.5f);
        animator.SetFloat("missing", 1f);

        Assert.Equal((7, true), (animator.GetInteger("count"), animator.GetBool("armed")));
        Assert.Equal(2, log.Warnings.Count());
    }

    [Fact]
    public void An_override_swaps_one_clip_and_keeps_the_others()
    {
        var controller = Controller(Layer("Base Layer",
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 1) },
            new AnimatorState { Name = "Run", Clip = Pose("run", 0, 2) }));
        var animator = AnimatorWith(controller);
        var swapped = new AnimatorOverrideController(controller);
        // The key is the original clip's name, "run", not the state's name, "Run".
        swapped["run"] = Pose("sprint", 0, 7);

        animator.RuntimeAnimatorController = swapped;
        animator.Update(0f);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
        animator.Play("Run");
        Assert.Equal(7f, arm.LocalPosition.X, 3);

        Assert.Equal("runtimeController", swapped.Name);
        // The list shows the clips in effect, so sprint stands in the place of run.
        Assert.Equal(["idle", "sprint"], swapped.AnimationClips.Select(clip => clip.Name));
        Assert.Equal("idle", swapped["idle"]!.Name);
        // Null removes the override. The animator picks this up on its next update, with no need
        // to assign the controller again.
        swapped["run"] = null;
        animator.Update(0f);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void State_behaviours_are_found_by_type_told_of_enter_update_and_exit_and_can_restart_their_state()
    {
        var animator = AnimatorWith(Controller(Layer("Base Layer",
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0, ClipWrapMode.Once, 2f), Behaviours = ["RecordingStateBehaviourForTests"] },
            new AnimatorState { Name = "Other", Clip = Pose("other", 0, 1) })));
        // The behaviour exists as soon as the controller is assigned, before any Update.
        var behaviour = Assert.Single(animator.GetBehaviours<RecordingStateBehaviour>());
        // Drops whatever was recorded while the animator started up.
        behaviour.Calls.Clear();

        // Idle is already playing, so this moves its time without an exit or a second enter.
        animator.Play("Idle", 0, 0.25f);
        behaviour.RestartAt = 0.75f;
        // Time would reach 0.25 + 0.5 / 2 = 0.5, but the behaviour's restart sets it to 0.75, and
        // that value must survive the update.
        animator.Update(0.5f);
        Assert.Equal(0.75f, animator.CurrentNormalizedTime, 4);
        animator.Play("Other");

        // The restart itself left no trace; the exit comes from playing Other.
        Assert.Equal(["update", "exit"], behaviour.Calls);
        animator.Play("Idle", 0, 0.5f);
        Assert.Equal("enter 0.5", behaviour.Calls[^1]);
    }

    /// <summary>
    /// Pairs a listener method with the call it should record. The event carries a string, an int,
    /// a float and an object at once, and the method's parameter type decides which one is passed.
    /// Where both overloads of Effect fit, the object wins.
    /// </summary>
    public static TheoryData<string, string> EventArguments => new()
    {
        { "OnInt", "int 4" },
        { "OnFloat", "float 2.5" },
        { "OnText", "string hit" },
        { "OnAsset", "object payload" },
        { "Effect", "effect object payload" },
    };

    [Theory]
    [MemberData(nameof(EventArguments))]
    public void An_event_calls_the_method_with_the_argument_it_takes_once_and_not_after_its_clip_is_left(string method, string expected)
    {
        var payload = new AnimationClip(0f, 30f, ClipWrapMode.Once, [], name: "payload");
        var listener = actor.AddComponent<EventArgumentListener>();
        var animator = AnimatorWith(Controller(Layer("Base Layer",
            new AnimatorState { Name = "Attack", Clip = Pose("attack", 0, 0, ClipWrapMode.Loop, 1f, new AnimationEvent(0.5f, method, "hit", 4, 2.5f, payload)) },
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 0) })));

        // The event lies at 0.5 seconds: the first step stops at 0.4 and the second crosses it to
        // 0.6.
        animator.Update(0.4f);
        animator.Update(0.2f);
        Assert.Equal([expected], listener.Calls);
        animator.CrossFadeInFixedTime("Idle", 0.5f);
        // Attack loops and would reach its event again at 1.5 seconds, within this step, but a
        // state being left no longer fires events.
        animator.Update(1f);
        animator.Update(1f);
        Assert.Equal([expected], listener.Calls);
    }

    [Fact]
    public void An_animator_on_a_hidden_object_is_not_initialised_until_shown_and_rebind_starts_over()
    {
        // The actor is hidden before the animator is added, so showing it later is what
        // initialises the animator.
        actor.SetActive(false);
        var animator = AnimatorWith(Controller(Layer("Base Layer",
            new AnimatorState { Name = "Idle", Clip = Pose("idle", 0, 1) },
            new AnimatorState { Name = "Run", Clip = Pose("run", 0, 2) })));
        Assert.False(animator.IsInitialized);
        actor.SetActive(true);
        Assert.True(animator.IsInitialized);
        animator.Play("Run");
        // Rebind returns to the first state and also restores its pose, with no Update in between.
        animator.Rebind();
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(1f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_stored_controller_naming_a_missing_state_or_clip_is_refused_with_its_name()
    {
        // The reader must know the stored type names before it meets "AnimatorController".
        EngineStoredTypes.Register();
        // Holds two mistakes, a null clip and a transition to a state that does not exist, so that
        // the two reads can test them one after the other.
        const string missingState = """{"type": "AnimatorController", "fields": {"layers": [{"name": "Base Layer", "states": [{"name": "Idle", "clip": null, "transitions": [{"to": "Fly"}]}]}]}}""";
        var noClip = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read(missingState, "anim/hero.asset"));
        Assert.Contains("anim/hero.asset", noClip.Message);
        Assert.Contains("Idle", noClip.Message);

        // With the clip filled in, the unknown state Fly is the only mistake left. The replacement
        // matches exact text, spacing included.
        var withClip = missingState.Replace("\"clip\": null", "\"clip\": {\"asset\": \"anim/idle.anim\"}");
        var noState = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read(withClip, "anim/hero.asset", new OneClip()));
        Assert.Contains("Fly", noState.Message);
    }

    /// <summary>
    /// Resolves a single path to one clip instance and answers null for anything else.
    /// </summary>
    private sealed class OneClip : IAssetResolver
    {
        private readonly AnimationClip clip = new(1f, 30f, ClipWrapMode.Loop, [], name: "idle");

        public EngineObject? Load(string path, Type assetType) => path == "anim/idle.anim" ? clip : null;

        public string? PathOf(EngineObject asset) => asset == clip ? "anim/idle.anim" : null;
    }
}
