/*
 * Checks the model component mainly through its Lua interface, on models that the factory
 * assembles synchronously. A helper builds a model from a Lua table description and leaves its id
 * and component in Lua globals, which the scripts then use. Clip events are recorded as strings in
 * a Lua table and compared with the list from which the test clip was written. The remaining tests
 * cover animator parameters, controllers, bones, component gathering, logging and mesh visibility
 * by comparing engine state after the Lua calls.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;
using Gantry.Entity.Models;
using Gantry.Tests.UI;
using static Gantry.Tests.Entity.Models.ModelContent;

namespace Gantry.Tests.Entity.Models;

/// <summary>The model component of models assembled on the model test content, driven from Lua as "aux".</summary>
public sealed class ModelAuxTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    /// <summary>
    /// An entry holds the closure's name, the name of the table passed as `self`, the code and the
    /// argument. A stale function called with a new table would show as "first:second".
    /// </summary>
    public ModelAuxTests() => fixture.Run("events = {} function recorder(name) return { name = name, onModelEvent = function(self, code, arg) events[#events + 1] = name .. ':' .. self.name .. ' ' .. code .. ' ' .. tostring(arg) end } end");

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Splitting an empty string yields one empty entry; removing it makes "no events" an empty
    /// array.
    /// </summary>
    private string[] Events => [.. ((string)fixture.Run("return table.concat(events, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>A model assembled now, its component in the Lua global "aux".</summary>
    private ModelAux Model(string description, bool show = true)
    {
        // C# prints "True" and "False", which Lua would read as unset globals, hence the lower
        // case. The synchronous mode lets the component be fetched in the same script. Each call
        // overwrites `id` and `aux`, so later scripts act on the newest model.
        fixture.Run($"id = ModelFactory.CreateModelAll({description}, nil, {show.ToString().ToLowerInvariant()}, LoaderMode.Sync) aux = ModelFactory.GetModelAux(id)");
        return ModelFactory.GetModelAux(fixture.Get<int>("id"))!;
    }

    [Fact]
    public void Each_clip_event_reaches_on_model_event_with_its_code_and_after_a_second_bind_the_second_tables_function()
    {
        Model($"{{ avatar = '{Body}', animator = '{Controller}' }}");
        fixture.Run("first = recorder('first') aux:BindLuaObj(first)");

        // The events lie between 0.05 and 0.55 seconds of a one-second loop, and these frames must
        // cover them exactly once.
        fixture.Host.Step(45);

        Assert.Equal(IdleEvents.Select(e => $"first:first {e.Code} {e.Argument}"), Events);
        // The second table keeps the first one's handler name but its own function must be called.
        fixture.Run("events = {} second = recorder('second') aux:BindLuaObj(second)");
        // Starts part way through the loop, so 60 frames must bring the rest of this pass, if any,
        // and the next one's events with no duplicate.
        fixture.Host.Step(60);
        Assert.Equal(IdleEvents.Select(e => $"second:second {e.Code} {e.Argument}"), Events);
        // A handler that is not a function is passed over silently: no event is recorded and no
        // error logged.
        fixture.Run("events = {} aux:BindLuaObj({ onModelEvent = 'not a function' })");
        fixture.Host.Step(60);
        Assert.Empty(Events);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Parameters_are_known_once_the_animator_initialised_and_a_hidden_model_knows_none_until_shown()
    {
        Model($"{{ avatar = '{Body}', animator = '{Controller}' }}");
        // The setter returns whether the controller knows the parameter, so a misspelt name gives
        // false and raises nothing.
        Assert.Equal([true, false], fixture.Run("return aux:SetFloatParam('Speed', 2.5), aux:SetFloatParam('Nope', 1)").Cast<bool>());
        Assert.Equal(2.5, fixture.Get<double>("aux:GetFloatParam('Speed')"));

        // "Go" is the trigger on the transition from Idle to Run, so one step has to take the
        // animator into Run.
        fixture.Run("aux:PlayAnimator('Idle') aux:PlayAnimatorByCondition('Go')");
        fixture.Host.Step();
        Assert.True(fixture.Get<bool>("aux:GetCurAnimStateByName('Run')"));

        var hidden = Model($"{{ avatar = '{Body}', animator = '{Controller}' }}", show: false);
        // The helper has just pointed `aux` at the hidden model, whose animator has not
        // initialised, so even a valid name is refused.
        Assert.False(fixture.Get<bool>("aux:SetFloatParam('Speed', 1)"));
        hidden.SceneObject.SetActive(true);
        fixture.Host.Step();
        Assert.True(fixture.Get<bool>("aux:HasParam('Go')"));
    }

    [Fact]
    public void An_override_controller_path_takes_only_an_override_controller_and_an_animator_change_swaps_the_controller()
    {
        var aux = Model($"{{ avatar = '{Body}', animator = '{OverrideController}' }}");
        Assert.IsType<AnimatorOverrideController>(aux.MainAnimator!.RuntimeAnimatorController);

        fixture.Run($"ModelFactory.AddModelPart(id, 'animator', '{AltController}')");
        // The new controller may take some frames to arrive, so this steps until the override
        // controller is gone. The limit of 120 frames turns a swap that never happens into a
        // failed check, not an endless loop.
        for (var frame = 0; frame < 120 && aux.MainAnimator.RuntimeAnimatorController is AnimatorOverrideController; frame++) fixture.Host.Step();

        Assert.Equal(["Walk"], aux.MainAnimator.RuntimeAnimatorController!.Layers[0].States.Select(state => state.Name));
    }

    [Fact]
    public void Rebinding_bones_gives_the_skinned_parts_the_named_bones_and_no_bone_found_changes_nothing()
    {
        var aux = Model($"{{ avatar = '{Body}', parts = {{ skin = {{ '{Skin}', 'Spine' }} }} }}");
        var skinned = aux.SceneObject.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var tip = skinned.Transform.GetChild(0);
        // Bones and root are set to the part's own tip, so an unwanted change by the failing call
        // below would show.
        skinned.Bones = [tip];
        skinned.RootBone = tip;

        fixture.Run("aux:RebindBone('', 'Nothing,Nowhere')");
        Assert.Same(tip, skinned.RootBone);
        Assert.Equal([tip], skinned.Bones);

        // Uses the lower-case entry point with a single string. The result must be Hand then Head,
        // in that order, with Hand as the root bone.
        fixture.Run("aux:rebindBone('Spine,Hand,Head;!Spine,Head')");
        var hand = aux.GetNodeTransform("Hand")!;
        Assert.Same(hand, skinned.RootBone);
        Assert.Equal([hand, aux.GetNodeTransform("Head")], skinned.Bones);
    }

    /// <summary>
    /// The sword hangs on Hand, which is itself below Spine, so including Spine would bring it in
    /// without "!Hand". "Head|Head" gives the hat twice, as repeated mounts are not merged. An
    /// empty config, or one with only exclusions, starts from the whole model.
    /// </summary>
    [Theory]
    [InlineData("Spine|Head|!Hand", -1, "models/test/skin,models/test/hat")]
    [InlineData("Spine|Head|!Hand", ~(1 << 5), "models/test/skin")]
    [InlineData("Head|Head", -1, "models/test/hat,models/test/hat")]
    [InlineData("!Hand", -1, "models/test/skin,models/test/hat")]
    [InlineData("", -1, "models/test/sword,models/test/skin,models/test/hat")]
    public void Components_are_gathered_from_the_included_mounts_minus_the_excluded_ones_within_the_layer_mask(string partConfig, int layerMask, string expected)
    {
        var aux = Model($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head' }}, sword = {{ '{Sword}', 'Hand' }}, skin = {{ '{Skin}', 'Spine' }} }} }}");
        // Moves just the hat to layer 5, so the mask `~(1 << 5)`, which lets through every layer
        // but that one, drops it and keeps the skin.
        ModelFactory.SetLayerRecursively(ModelFactory.GetModelPartNode(aux.Mid, "hat")!.Transform, 5);
        var gathered = new List<string>();

        aux.ExecuteWithComponents<Renderer>(partConfig, renderer => gathered.Add(renderer.SceneObject.Name), includeChild: true, layerMask);

        Assert.Equal(expected, string.Join(",", gathered));
    }

    [Fact]
    public void The_weapon_bone_events_start_and_stop_a_synchronizer_on_the_weapon_node_held_to_the_target()
    {
        var aux = Model($"{{ avatar = '{Body}' }}");

        fixture.Run("aux:WeaponBoneSyncOn('Head')");
        var synchronizer = aux.GetNodeTransform(ModelAux.WeaponNodeName)!.SceneObject.GetComponent<WeaponBoneSynchronizer>()!;
        Assert.Equal((true, aux.GetNodeTransform("Head")), (synchronizer.sync, synchronizer.target));
        fixture.Run("aux:WeaponBoneSyncOff('')");
        Assert.False(synchronizer.sync);
        // Synchronising is already off here, so an unknown target must not turn it on.
        fixture.Run("aux:WeaponBoneSyncOn('Nowhere')");
        Assert.False(synchronizer.sync);
    }

    [Fact]
    public void Print_log_writes_the_clips_text_as_one_plain_line_only_while_the_cue_log_preference_is_one()
    {
        var aux = Model($"{{ avatar = '{Body}' }}");
        // Runs before the preference is set; if it were logged, the single-entry check below would
        // find two lines.
        fixture.Run("aux:PrintLog('quiet')");
        Application.RequireCurrent().Preferences.SetInt(ModelAux.CueLogPreference, 1);

        fixture.Run("aux:PrintLog('hit {0}\\nfake line')");

        var line = Assert.Single(fixture.Log.Entries, entry => entry.Message.Contains("[Cue]"));
        Assert.Equal(ModelAux.CueLogPrefix + "hit {0}\\u000afake line", line.Message);
        Assert.Same(aux.SceneObject, line.Context);
    }

    [Fact]
    public void Mirroring_twice_mirrors_once_and_hidden_meshes_come_back_only_where_they_were_shown()
    {
        var aux = Model($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}' }}, cap = {{ '{Cap}' }}, skin = {{ '{Skin}' }} }} }}");
        var off = ModelFactory.GetModelPartNode(fixture.Get<int>("id"), "cap")!.GetComponent<MeshRenderer>()!;
        // The cap is switched off beforehand, so showing the meshes again has to restore the
        // earlier state, not enable everything.
        off.Enabled = false;

        fixture.Run("aux:MirrorModel() aux:MirrorModel()");
        // Flipping the sign on each call would give 1 after two calls.
        Assert.Equal(-1f, aux.Transform.LocalScale.X);
        fixture.Run("aux:ResetMirror() aux:HideModelMesh(true)");
        Assert.All(aux.SceneObject.GetComponentsInChildren<Renderer>(), renderer => Assert.False(renderer.Enabled));
        fixture.Run("aux:ReshowModelMesh()");

        Assert.Equal(1f, aux.Transform.LocalScale.X);
        // Sorted by name the renderers are cap, hat and skin, so the first stays off and the other
        // two come back.
        Assert.Equal([false, true, true], aux.SceneObject.GetComponentsInChildren<Renderer>().OrderBy(r => r.SceneObject.Name).Select(r => r.Enabled));
    }
}
