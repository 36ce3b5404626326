/*
 * Checks clip swaps in animator override controllers and offset plays on entities, against assets
 * that WriteSources puts into a built game. Swaps name either a clip asset or a model file plus a
 * clip inside it, and report through a callback, for which the asynchronous tests step the game.
 * Loader reference counts show what the factory keeps: the test's own load adds one, so 2 means
 * that the factory holds a share and 1 that it has let go. The offset tests work through
 * AnimationOffsetAux, which plays a clip on a node between the entity and its model.
 */
using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Entity;

/// <summary>
/// Clip swaps on a built game: "anims/hero.asset" plays the clips "idle" and "run", which
/// "anims/hero.overridecontroller" wraps; "anims/jump.anim" is a one-second clip raising y to 5;
/// "models/wave.gltf" is the sample's figure with its clip "wave"; the sample's offset controller
/// "animators/special/..." is copied in as it is.
/// </summary>
public sealed class AnimationFactoryTests : IDisposable
{
    private const string Jump = "anims/jump.anim";
    private const string Wave = "models/wave.gltf";

    private readonly LoaderFixture game = new(WriteSources);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use rather than stored, because the property is static while each test
    /// builds its own game.
    /// </summary>
    private static AnimationFactory Factory => AnimationFactory.Instance!;

    private static void WriteSources(LoaderFixture fixture)
    {
        fixture.Write("assets/anims/idle.anim", """{ "length": 1, "legacy": false, "curves": [ { "property": "localPosition.x", "keys": [[0, 1], [1, 1]] } ] }""");
        fixture.Write("assets/anims/run.anim", """{ "length": 1, "legacy": false, "curves": [ { "property": "localPosition.x", "keys": [[0, 2], [1, 2]] } ] }""");
        // The file gives no name; the tests expect the clip to be called "jump", as the file is.
        fixture.Write("assets/" + Jump, """{ "length": 1, "legacy": false, "curves": [ { "property": "localPosition.y", "keys": [[0, 0], [1, 5]] } ] }""");
        fixture.Write("assets/anims/hero.asset", """
            { "type": "AnimatorController", "fields": { "layers": [ { "states": [
              { "name": "Idle", "clip": { "asset": "anims/idle.anim" } }, { "name": "Run", "clip": { "asset": "anims/run.anim" } } ] } ] } }
            """);
        fixture.Write("assets/anims/hero.overridecontroller", """{ "type": "AnimatorOverrideController", "fields": { "controller": { "asset": "anims/hero.asset" } } }""");
        // The model and the offset controller are copied from the demo sample, so moving
        // models/stage/wave.gltf or animators/special there breaks these tests.
        var sample = Path.Combine(Gantry.Tests.Startup.DemoSample.SourceFolder, "assets");
        fixture.Write("assets/" + Wave, File.ReadAllBytes(Path.Combine(sample, "models", "stage", "wave.gltf")));
        foreach (var file in Directory.GetFiles(Path.Combine(sample, "animators", "special")))
            fixture.Write("assets/animators/special/" + Path.GetFileName(file), File.ReadAllBytes(file));
    }

    /// <summary>An animator on its own copy of the hero override controller.</summary>
    private Animator Hero(string name)
    {
        // Takes the base controller out of the shared asset and wraps it afresh. Playing the
        // loaded override itself would let a swap on one animator show on the others that use it.
        var shared = (AnimatorOverrideController)LoaderFactory.LoadFile("anims/hero.overridecontroller", LoaderMode.Sync)!.ResultObject!;
        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.RuntimeAnimatorController = new AnimatorOverrideController(shared.RuntimeAnimatorController!);
        return animator;
    }

    /// <summary>
    /// Indexing the result with a clip name of the base controller gives the clip now played in its
    /// place, which is how the tests read a swap.
    /// </summary>
    private static AnimatorOverrideController Controller(Animator animator) => (AnimatorOverrideController)animator.RuntimeAnimatorController!;

    [Fact]
    public void A_swap_overrides_only_the_named_clip_and_swaps_of_one_path_share_one_loader_until_clear_releases_it()
    {
        var first = Hero("First");
        var second = Hero("Second");
        var told = new List<string>();

        AnimationFactory.ChangeAnimation(first, "idle", Jump, LoaderMode.Async, ok => told.Add("first " + ok));
        AnimationFactory.ChangeAnimation(second, "run", Jump, LoaderMode.Async, ok => told.Add("second " + ok));
        AnimationFactory.ChangeAnimation(second, "idle", Wave, "wave", LoaderMode.Async, ok => told.Add("wave " + ok));
        AnimationFactory.GetAnimationClipFromFbx(Wave, "wave", LoaderMode.Async, clip => told.Add("clip " + clip.Name));
        // Four callbacks are due, three from swaps and one from the plain clip request. Their
        // order is left open, so they are sorted before being compared.
        Assert.True(game.StepUntil(() => told.Count == 4));

        Assert.Equal(["clip wave", "first True", "second True", "wave True"], told.Order());
        Assert.Equal(("jump", "run"), (Controller(first)["idle"]!.Name, Controller(first)["run"]!.Name));
        Assert.Equal(("wave", "jump"), (Controller(second)["idle"]!.Name, Controller(second)["run"]!.Name));
        var clipAsset = LoaderFactory.LoadFile(Jump, LoaderMode.Sync)!;
        var modelClips = LoaderFactory.LoadAnimClip(Wave, LoaderMode.Sync)!;
        // Each path was asked for twice, yet each count is 2: one share for the factory and one
        // for the load just above.
        Assert.Equal((2, 2), (clipAsset.RefCount, modelClips.RefCount));

        Factory.Clear();

        Assert.Equal((1, 1), (clipAsset.RefCount, modelClips.RefCount));
        // Clear gave back only the factory's share, so the test has to release its own.
        LoaderFactory.ReleaseLoader(clipAsset);
        LoaderFactory.ReleaseLoader(modelClips);
    }

    [Fact]
    public void A_released_clip_asset_is_requested_anew_while_model_files_stay_cached()
    {
        var clips = new List<AnimationClip>();
        Factory.GetAnimateClip(Jump, LoaderMode.Sync, clips.Add);
        AnimationFactory.GetAnimationClipFromFbx(Wave, "wave", LoaderMode.Sync, clips.Add);
        var clipAsset = LoaderFactory.LoadFile(Jump, LoaderMode.Sync)!;
        var modelClips = LoaderFactory.LoadAnimClip(Wave, LoaderMode.Sync)!;

        Factory.ReleaseAnimateClip(Jump);
        // The same call on a model path changes nothing: the clip asset falls to 1 while the
        // model's loader stays at 2.
        Factory.ReleaseAnimateClip(Wave);
        Assert.Equal((1, 2), (clipAsset.RefCount, modelClips.RefCount));
        // After the release the factory holds no share of this clip, so asking again takes a new
        // one and the count returns to 2.
        Factory.GetAnimateClip(Jump, LoaderMode.Sync, clips.Add);

        Assert.Equal(2, clipAsset.RefCount);
        Assert.Equal(["jump", "wave", "jump"], clips.Select(clip => clip.Name));
        // Destroy also gives up the model loader that ReleaseAnimateClip left in place.
        Factory.Destroy();
        Assert.Equal((1, 1), (clipAsset.RefCount, modelClips.RefCount));
    }

    [Fact]
    public void A_clip_already_in_place_is_told_at_once_without_loading_and_a_clip_that_cannot_be_had_is_told_failure_once()
    {
        var hero = Hero("Hero");
        var told = new List<string>();
        using var log = EngineLog.Capture();

        // The slot already plays a clip named "idle", so success is told before the call returns.
        // The path leads to no file, and the loader count of 0 shows that it was not even tried.
        AnimationFactory.ChangeAnimation(hero, "idle", "models/missing.gltf", "idle", LoaderMode.Async, ok => told.Add("in place " + ok));
        Assert.Equal(["in place True"], told);
        Assert.Equal(0, game.Factory.GetCount<AnimClipLoader>());

        // Two ways to fail: a file that does not exist, and a model without a clip of that name.
        // Either way the slot keeps the clip it had.
        AnimationFactory.ChangeAnimation(hero, "idle", "anims/missing.anim", LoaderMode.Async, ok => told.Add("missing " + ok));
        AnimationFactory.ChangeAnimation(hero, "run", Wave, "nothing", LoaderMode.Async, ok => told.Add("no such clip " + ok));
        Assert.True(game.StepUntil(() => told.Count == 3));
        // A few more frames give a second report for the same swap the time to show up.
        game.Host.Step(5);

        Assert.Equal(["in place True", "missing False", "no such clip False"], told.Order());
        Assert.Equal(("idle", "run"), (Controller(hero)["idle"]!.Name, Controller(hero)["run"]!.Name));
    }

    [Fact]
    public void A_swap_on_an_animator_without_override_controller_is_an_error_naming_the_object_and_clip()
    {
        var plain = new SceneObject("Plain").AddComponent<Animator>();
        // Hands over the controller inside an override, so this animator does have an "idle" clip
        // but no override to put another in.
        plain.RuntimeAnimatorController = Controller(Hero("Hero")).RuntimeAnimatorController;
        var told = new List<bool>();

        // The failure is thrown to the caller, and the callback hears nothing, not even false.
        var error = Assert.Throws<LuaException>(() => AnimationFactory.ChangeAnimation(plain, "idle", Jump, LoaderMode.Sync, told.Add));

        Assert.Contains("animator of Plain plays no override controller, so \"idle\" cannot be swapped", error.Message);
        Assert.Empty(told);
    }
    [Fact]
    public void A_script_reaches_both_swaps_by_their_arguments_and_hears_the_error_of_a_plain_animator()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        var hero = Hero("Hero");
        var plain = new SceneObject("Plain").AddComponent<Animator>();
        plain.RuntimeAnimatorController = Controller(hero).RuntimeAnimatorController;
        lua.SetPath("hero", hero);
        lua.SetPath("plain", plain);

        // With two dollar signs only double braces are filled in by C#, so single ones stay Lua
        // tables. The clip name before the mode is what tells the model swap from the asset swap.
        // The last call leaves the callback out, and pcall turns the exception into false and a
        // message.
        var results = lua.DoString($$"""
            local told = {}
            AnimationFactory.ChangeAnimation(hero, "idle", "{{Jump}}", LoaderMode.Sync, function(ok) told[#told + 1] = "asset " .. tostring(ok) end)
            AnimationFactory.ChangeAnimation(hero, "run", "{{Wave}}", "wave", LoaderMode.Sync, function(ok) told[#told + 1] = "model " .. tostring(ok) end)
            local ok, message = pcall(AnimationFactory.ChangeAnimation, plain, "idle", "{{Jump}}", LoaderMode.Sync)
            return table.concat(told, " "), ok, message
            """, "swaps");

        Assert.Equal(["asset true model true", false], results[..2]);
        Assert.Contains("plays no override controller", (string)results[2]!);
        Assert.Equal(("jump", "wave"), (Controller(hero)["idle"]!.Name, Controller(hero)["run"]!.Name));
    }

    [Fact]
    public void An_offset_plays_on_the_node_above_the_model_and_each_stop_puts_the_model_back_with_the_rotation_it_had()
    {
        var entity = EntityFactory.CreateEntity(1, "Hero", "G", "");
        var model = new SceneObject("Model").Transform;
        entity.InitModelAfterLoaded(model.SceneObject);
        var aux = entity.AddAnimationOffsetAux();
        var node = aux.AnimationNode!;
        var animator = node.SceneObject.GetComponent<Animator>()!;
        Assert.Same(aux, entity.animOffsetAux);
        Assert.Equal((entity.Transform, AnimationOffsetAux.OffsetNodeName), (node.Parent, node.Name));
        // The node and its animator exist at once, but the controller arrives some frames later,
        // so the test waits for it before the first offset.
        Assert.True(game.StepUntil(() => animator.RuntimeAnimatorController is not null));

        // The second round has another yaw to show that each start notes the rotation afresh; one
        // remembered from the first would bring back 30 instead of 60.
        foreach (var yaw in new[] { 30f, 60f })
        {
            model.LocalRotation = Rotations.Euler(new Vector3(0, yaw, 0));
            aux.StartAnimationOffset(Jump);
            // The model hangs under the node only between start and stop, and so moves along with
            // the clip played there.
            Assert.Same(node, model.Parent);
            Assert.True(game.StepUntil(() => node.LocalPosition.Y > 1));

            aux.StopAnimationOffset();
            Assert.Same(entity.Transform, model.Parent);
            Assert.Equal(Vector3.Zero, model.LocalPosition);
            Assert.Equal(yaw, model.LocalEulerAngles.Y, 3);
            Assert.False(animator.Enabled);
        }
    }

    [Fact]
    public void A_stop_before_the_clip_arrives_keeps_it_from_playing_and_each_entity_swaps_into_its_own_controller()
    {
        var first = EntityFactory.CreateEntity(1, "First", "G", "").AddAnimationOffsetAux();
        var second = EntityFactory.CreateEntity(2, "Second", "G", "").AddAnimationOffsetAux();
        Animator AnimatorOf(AnimationOffsetAux aux) => aux.AnimationNode!.SceneObject.GetComponent<Animator>()!;
        Assert.True(game.StepUntil(() => AnimatorOf(first).RuntimeAnimatorController is not null && AnimatorOf(second).RuntimeAnimatorController is not null));

        first.StartAnimationOffset(Jump);
        // Stopped before a frame has run, so the clip can only arrive after the stop.
        first.StopAnimationOffset();
        second.StartAnimationOffset(Jump);
        // Once the second node moves, the shared clip has surely arrived, so a first node still at
        // 0 was kept still by its stop and not by a slow load.
        Assert.True(game.StepUntil(() => second.AnimationNode!.LocalPosition.Y > 1));

        Assert.Equal(0f, first.AnimationNode!.LocalPosition.Y);
        Assert.False(AnimatorOf(first).Enabled);
        var controllers = new[] { first, second }.Select(aux => (AnimatorOverrideController)AnimatorOf(aux).RuntimeAnimatorController!).ToArray();
        // If both entities played one override controller, the second's swap would show "jump" in
        // the first's slot too.
        Assert.Equal(("OffsetDummy", "jump"), (controllers[0]["OffsetDummy"]!.Name, controllers[1]["OffsetDummy"]!.Name));
    }
}
