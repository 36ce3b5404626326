/*
 * Exercises hiding objects by layer, by activation or by component, and restoring the state they
 * had before. The tests share a three-level tree, root over child over grandchild, whose layers
 * differ so that a wrong restore shows. A hide records the state of what it touches, a restore
 * puts that state back and drops the record, and the clearing calls drop records without
 * restoring. Scene calls do the same for the roots of a scene.
 */
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.Tests.Util;

public sealed class VisibilityUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject root = new("root");
    private readonly SceneObject child = new("child");
    private readonly SceneObject grandchild = new("grandchild");

    public VisibilityUtilsTests()
    {
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        root.Layer = 1;
        child.Layer = 5;
        grandchild.Layer = 8;
    }

    /// <summary>
    /// Reads the instance on each use instead of keeping it in a field, so no reference outlives
    /// the host of one test.
    /// </summary>
    private static VisibilityUtils Visibility => VisibilityUtils.Instance!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Scripts_hide_a_tree_by_layer_and_restore_each_object_to_its_own_layer()
    {
        // Goes through the script bindings so that the names and arguments scripts use are covered
        // along with the hiding itself.
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("root", root);
        lua.SetPath("grandchild", grandchild);

        var during = lua.DoString("""
            local v = VisibilityUtils.Instance
            v:HideGameObject(root, HideMethod.Layer)
            local layers = { root.layer, grandchild.layer }
            local hidden = v:IsHideGameObject(grandchild)
            v:RestoreGameObject(root, false)
            return layers[1], layers[2], hidden, v:IsHideGameObject(grandchild)
            """);

        // Lua numbers come back as doubles, hence the casts. The grandchild counts as hidden
        // although only the root was passed to the hide.
        Assert.Equal([(double)GameConfig.HideLayer, (double)GameConfig.HideLayer, true, false], during);
        // Writing the root's layer over the whole tree would give 1, 1, 1 here.
        Assert.Equal([1, 5, 8], new[] { root.Layer, child.Layer, grandchild.Layer });
    }

    [Fact]
    public void Activation_restore_brings_back_the_roots_own_flag_even_across_a_second_hide()
    {
        // The child is inactive on its own account before any hiding, so its restore must leave it
        // inactive.
        child.SetActive(false);

        Visibility.HideGameObject(child, HideMethod.Activation);
        // A repeated hide must keep the first record.
        Visibility.HideGameObject(child, HideMethod.Activation);
        Visibility.HideGameObject(root, HideMethod.Activation);
        // Hiding by another method while already hidden has no effect: the layer stays 1, and the
        // restore below still follows the activation record.
        Visibility.HideGameObject(root, HideMethod.Layer);
        Assert.False(root.ActiveSelf);
        Assert.Equal(1, root.Layer);

        Visibility.RestoreGameObject(child, false);
        Visibility.RestoreGameObject(root, false);

        Assert.False(child.ActiveSelf);
        Assert.True(root.ActiveSelf);
        Assert.False(Visibility.IsHideGameObject(root));
    }

    [Fact]
    public void Component_restore_gives_each_component_its_own_enabled_state_and_skips_inactive_branches()
    {
        var on = root.AddComponent<MeshRenderer>();
        var off = child.AddComponent<MeshRenderer>();
        // Disabled beforehand, so that a restore which simply enables every component would be
        // caught.
        off.Enabled = false;
        var canvas = grandchild.AddComponent<Canvas>();
        var lamp = grandchild.AddComponent<Light>();
        var inactive = new SceneObject("inactive");
        inactive.Transform.SetParent(root.Transform);
        var parked = inactive.AddComponent<MeshRenderer>();
        // The branch is switched off after its renderer is added, and the hide must pass over it,
        // leaving the renderer enabled.
        inactive.SetActive(false);

        Visibility.HideGameObject(root, HideMethod.Component);
        Assert.All(new Behaviour[] { on, off, canvas, lamp }, c => Assert.False(c.Enabled));
        Assert.True(parked.Enabled);

        // By now the components are disabled. Recording them again would save false for all of
        // them, and the restore would then leave them off.
        Visibility.HideGameObject(root, HideMethod.Component);
        // A component destroyed while hidden must not stop the restore from reaching the others.
        EngineObject.DestroyNow(canvas);
        Visibility.RestoreGameObject(root, false);

        Assert.True(on.Enabled && lamp.Enabled);
        Assert.False(off.Enabled);
        Assert.True(parked.Enabled);
    }

    [Fact]
    public void Hiding_by_component_takes_a_post_processing_volume_out_of_the_picture_until_the_restore()
    {
        var darkening = grandchild.AddComponent<Volume>();
        darkening.Profile = new VolumeProfile("dark");
        darkening.Profile.Add<ColorAdjustments>(overrides: true).PostExposure.Value = -2f;
        var switchedOff = child.AddComponent<Volume>();
        switchedOff.Enabled = false;
        // Evaluates the volumes anew on each call, so the readings before and after the restore
        // are independent.
        float Exposure() => PostProcessVolumes.For(host.Loop).Evaluate().PostExposure;

        Visibility.HideGameObject(root, HideMethod.Component);
        // Captured before the restore, because both values change again in the next statement.
        var hidden = (Exposure(), darkening.Enabled);
        Visibility.RestoreGameObject(root, false);

        Assert.Equal((0f, false), hidden);
        Assert.Equal(-2f, Exposure());
        Assert.True(darkening.Enabled);
        Assert.False(switchedOff.Enabled);
    }

    [Fact]
    public void A_scene_restores_its_roots_and_reports_a_root_added_while_hidden()
    {
        using var log = EngineLog.Capture();
        var world = SceneWorld.RequireCurrent();
        var scene = world.CreateScene("battle");
        world.MoveToScene(root, scene);
        var other = new SceneObject("other");
        world.MoveToScene(other, scene);

        Visibility.HideScene(scene, HideMethod.Activation);
        // With clearOnly the scene's record goes but its roots keep theirs, so they still count as
        // hidden. The full restore that follows finds no scene record and leaves the root
        // inactive.
        Visibility.RestoreScene(scene, clearOnly: true);
        Assert.True(Visibility.IsHideGameObject(grandchild));
        Visibility.RestoreScene(scene, clearOnly: false);
        Assert.False(root.ActiveSelf);

        // The roots are still inactive from the first hide. Their older records have to survive
        // this call, or the restore would take inactive as their own state.
        Visibility.HideScene(scene, HideMethod.Activation);
        var late = new SceneObject("late");
        // Joins the scene after the hide, so it has no record. The restore reports it as an error,
        // carries on with the other roots and leaves it active.
        world.MoveToScene(late, scene);
        Visibility.RestoreScene(scene, clearOnly: false);

        Assert.True(root.ActiveSelf && other.ActiveSelf && late.ActiveSelf);
        Assert.Contains(log.Errors, e => e.Message == "Cannot restore go if it is not hidden: late (GameObject)");
        Assert.False(Visibility.IsSceneActive(scene));
        Visibility.SetSceneActive(scene);
        Assert.Same(scene, Visibility.GetActiveScene());
    }

    [Fact]
    public void Clearing_forgets_unloaded_scenes_and_destroyed_roots_without_restoring()
    {
        using var log = EngineLog.Capture();
        var world = SceneWorld.RequireCurrent();
        var scene = world.CreateScene("showcase");
        var kept = new SceneObject("kept");
        world.MoveToScene(kept, scene);
        Visibility.HideScene(scene, HideMethod.Layer);
        Visibility.HideGameObject(root, HideMethod.Activation);
        // The scene and the root are gone while their records remain, which is the state
        // ClearInvalid has to tidy up.
        world.UnloadScene(scene);
        EngineObject.DestroyNow(root);
        var other = new SceneObject("other");
        Visibility.HideGameObject(other, HideMethod.Activation);

        Visibility.ClearInvalid();
        Visibility.RestoreScene(scene, false);
        Visibility.RestoreGameObject(root, false);
        // Just one error is expected: restoring a forgotten scene is silent, while restoring a
        // forgotten object is reported. The message can still name the destroyed root.
        Assert.Equal(["Cannot restore go if it is not hidden: root (GameObject)"], log.Errors.Select(e => e.Message));

        Assert.True(Visibility.IsHideGameObject(other));
        // Drops the record of a live object too. It no longer counts as hidden, yet stays
        // inactive, so ClearAll is no substitute for a restore.
        Visibility.ClearAll();
        Assert.False(Visibility.IsHideGameObject(other));
        Assert.False(other.ActiveSelf);
    }
}
