/*
 * Checks how LazyEffectPlayer takes an effect from the shared pool, hangs it on its node and
 * returns it. The constructor opens a Lua window whose widgets stay reachable as the globals
 * player and badge, then waits until Player holds its effect, so each test begins with one effect
 * in play. Tests act through script or on the component, step the host where work is deferred, and
 * compare effController and effectHandlerId with the factory's spawn pool. NewPlayer builds
 * further players outside the window for canvas, mask and missing-path cases.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Config;
using Gantry.Engine.UI.Canvases;
using Gantry.Tests.UI;
using Gantry.UI.Widgets.Masks;
using Gantry.Util;

namespace Gantry.Tests.Effect;

/// <summary>The lazy effect player shows a pooled effect on its widget, sorted, clipped and faded with its window, and gives it back.</summary>
public sealed class LazyEffectPlayerTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public LazyEffectPlayerTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run($"""
            w = Win.new("w")
            UIUtils.CreateUIWindow("{UIContent.LazyEffectWindow}", w, true, 0, false, false, 0)
            player = w.controller:GetCom(25, "Player")
            badge = w.controller:GetCom(25, "Badge")
            """);
        // Tests read effController without a null check, so the constructor must not return before
        // the effect is there.
        StepUntilHeld(Player);
    }

    public void Dispose()
    {
        // The factory is reached through a static instance and not through the fixture, so it
        // needs its own teardown; the null check covers a run in which none exists.
        EffectFactory.Instance?.Destroy();
        fixture.Dispose();
    }

    private static LazyEffectPlayer Player => Named("Player");

    private static LazyEffectPlayer Badge => Named("Badge");

    /// <summary>
    /// The search covers active objects only, and Single throws on none or several. A test that
    /// hides a widget must therefore fetch the player first and keep the reference.
    /// </summary>
    private static LazyEffectPlayer Named(string name) =>
        SceneWorld.RequireCurrent().FindAllActive<LazyEffectPlayer>().Single(player => player.SceneObject.Name == name);

    /// <summary>
    /// A returned effect stays alive but leaves this list, so membership is what tells an effect in
    /// use from one given back.
    /// </summary>
    private static bool Spawned(EffectController controller) => EffectFactory.EffectSpawnPool!.Spawned.Contains(controller.Transform);

    private void StepUntilHeld(LazyEffectPlayer player) =>
        Assert.True(fixture.Host.StepUntil(() => player.effController is not null, TimeSpan.FromSeconds(20)), "the effect did not spawn");

    [Fact]
    public void An_enabled_player_shows_its_pooled_effect_on_its_node_clipped_by_the_mask_above_and_sorted_from_its_base()
    {
        var effect = Player.GetEffectGameObj()!;

        Assert.Same(Player.Transform, effect.Transform.Parent);
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        Assert.Equal(Player.SceneObject.Layer, effect.Layer);
        Assert.Equal(EMaskLayer.Layer2, effect.GetComponent<UIEffectMask>()!.MaskLayer);
        Assert.Equal(510, effect.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.True(Player.effController!.IsOn());
        Assert.Same(Player.effController, EffectFactory.GetEffectController(Player.effectHandlerId));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Stopping_disabling_or_clearing_the_path_gives_the_effect_back_to_the_pool_and_a_script_plays_it_again()
    {
        var player = Player;
        var first = player.effController!;
        // The second stop finds nothing held and must pass without an error or a second return.
        fixture.Run("player:StopEffect() player:StopEffect()");
        Assert.False(Spawned(first));
        Assert.Null(player.effController);
        Assert.Equal(0, player.effectHandlerId);

        fixture.Run("player:PlayEffect()");
        var second = player.effController!;
        player.SceneObject.SetActive(false);
        // Disabling does not give the effect back on the spot; the return is carried out by the
        // next step, so checking earlier would still find it spawned.
        fixture.Host.Step();
        Assert.False(Spawned(second));
        Assert.Null(player.effController);

        player.SceneObject.SetActive(true);
        Assert.NotNull(player.effController);
        // The call is made on the window's root transform, so it has to reach the player further
        // down.
        fixture.Run("UIUtils.EnableTransformLazyEffect(w.controller.transform, false)");
        Assert.Null(player.effController);

        // Two dead ends in a row, a cleared path and a path that does not exist; neither may leave
        // a controller behind.
        fixture.Run("""player:ClearEffPath() player:PlayEffect() player:SetEffectPath("ui/test/missing.prefab") player:PlayEffect()""");
        fixture.Host.StepUntil(() => fixture.Log.Warnings.Any(), TimeSpan.FromSeconds(20));
        Assert.Null(player.effController);
    }

    [Fact]
    public void A_disable_and_enable_in_one_frame_keeps_the_effect_and_with_play_on_enable_starts_it_over()
    {
        var player = Player;
        player.PlayOnEnable = false;
        var kept = player.effController!;
        var id = player.effectHandlerId;

        player.SceneObject.SetActive(false);
        player.SceneObject.SetActive(true);
        // Enabling again in the same frame cancels the return that disabling had set up. Three
        // steps give a return that was still pending time to show.
        fixture.Host.Step(3);
        Assert.Same(kept, player.effController);
        Assert.Equal(id, player.effectHandlerId);
        Assert.True(Spawned(kept));

        player.PlayOnEnable = true;
        player.SceneObject.SetActive(false);
        player.SceneObject.SetActive(true);
        fixture.Host.Step();
        // Ids are compared instead of controllers, because a pool may hand the same instance out
        // again.
        Assert.NotEqual(id, player.effectHandlerId);
        Assert.True(Spawned(player.effController!));
        // Starting over must also return the earlier effect, so exactly one spawned node may hang
        // under the player.
        Assert.Single(EffectFactory.EffectSpawnPool!.Spawned, node => node.Parent == player.Transform);
    }

    [Fact]
    public void A_delayed_stop_returns_the_fade_and_the_effect_fades_under_its_node_before_it_goes_back()
    {
        var player = Player;
        // The window's own effect has no fade, so the delay is 0 and the effect is gone as soon as
        // the call returns.
        Assert.Equal(0, player.DelayStopEffect());
        Assert.Null(player.effController);

        // Loading synchronously makes the new effect available right after the script, where the
        // test picks it up.
        player.IsSync = true;
        fixture.Run("""player:SetEffectPath("ui/test/fadeglow.prefab") player:PlayEffect()""");
        var fading = player.effController!;
        Assert.Equal(0.5f, fixture.Get<float>("player:DelayStopEffect()"));

        fixture.Host.Step(15);
        // Fifteen frames fall within the 0.5 second fade, so the effect is still spawned and still
        // a child of the player. The thirty after them take it past the end, and only then is it
        // returned.
        Assert.True(fading.inDelayTurnOff);
        Assert.True(Spawned(fading));
        Assert.Same(player.Transform, fading.Transform.Parent);
        fixture.Host.Step(30);
        Assert.False(Spawned(fading));
        Assert.Null(player.effController);
    }

    /// <summary>Canvases from the outermost in (sort order, override sorting); the effect, its base order and its renderer's resulting order.</summary>
    public static TheoryData<(int order, bool overrides)[], string, int, int> CanvasHierarchies => new()
    {
        { [], "ui/test/ratebar.prefab", 0, 0 },
        { [(5, false)], "ui/test/ratebar.prefab", 0, 6 },
        { [(5, false), (20, false)], "ui/test/ratebar.prefab", 0, 6 },
        { [(5, false), (20, true)], "ui/test/ratebar.prefab", 0, 21 },
        { [(5, false), (20, true), (40, false)], "ui/test/ratebar.prefab", 0, 21 },
        { [(5, false)], "ui/test/glow.prefab", 10, 516 },
    };

    [Theory]
    [MemberData(nameof(CanvasHierarchies))]
    public void The_effect_sorts_just_above_the_canvases_it_lives_in_and_is_not_masked_without_a_mask(
        (int order, bool overrides)[] canvases, string effectPath, int baseOrder, int expected)
    {
        var parent = (Transform?)null;
        // Each canvas becomes the child of the one before it, so parent ends as the innermost
        // canvas, or stays null when the row has none and the player is a root.
        foreach (var (order, overrides) in canvases)
        {
            var node = new SceneObject("Canvas" + order, withRect: true);
            node.Transform.SetParent(parent, keepWorldPose: false);
            var canvas = node.AddComponent<Canvas>();
            (canvas.SortOrder, canvas.OverrideSorting) = (order, overrides);
            parent = node.Transform;
        }
        var player = NewPlayer(parent, effectPath, p => (p.IsSetOrder, p.EffectBaseOrder, p.NeedUIModelMask) = (true, baseOrder, true));
        fixture.Host.Step();

        // With base order 0 the result is one above the canvas that decides: 5 gives 6. A nested
        // canvas of 20 counts only when it overrides sorting, giving 21, and a 40 inside that
        // without the override changes nothing. With no canvas the order stays 0.
        Assert.Equal(expected, player.GetEffectGameObj()!.GetComponentInChildren<Renderer>()!.SortingOrder);
        Assert.Null(player.GetEffectGameObj()!.GetComponent<UIEffectMask>());
    }

    [Fact]
    public void The_effect_takes_the_nearest_masks_layer_and_the_alpha_of_the_canvas_groups_above_as_they_fade()
    {
        var outer = new SceneObject("Outer", withRect: true);
        outer.AddComponent<UIMask>().MaskLayer = EMaskLayer.Layer1;
        var outerGroup = outer.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        var inner = new SceneObject("Inner", withRect: true);
        inner.Transform.SetParent(outer.Transform, keepWorldPose: false);
        inner.AddComponent<UIMask>().MaskLayer = EMaskLayer.Layer3;
        inner.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var player = NewPlayer(inner.Transform, "ui/test/glow.prefab", p => (p.NeedUIModelMask, p.AlphaWithParent) = (true, true));

        // Both ancestors carry a mask, and the closer one wins: Layer3 from Inner, not Layer1 from
        // Outer.
        Assert.Equal(EMaskLayer.Layer3, player.GetEffectGameObj()!.GetComponent<UIEffectMask>()!.MaskLayer);
        // The alpha is worked out during a step, so it still reads 0 straight after activation.
        Assert.Equal(0, player.alpha);
        fixture.Host.Step();
        // The groups multiply along the parents: 0.5 x 0.4 = 0.2. Lowering the outer one to 0.25
        // gives 0.1 after the next step, which shows the value is refreshed and not taken once.
        Assert.Equal(0.2f, player.alpha, 5);
        outerGroup.Alpha = 0.25f;
        fixture.Host.Step();
        Assert.Equal(0.1f, player.alpha, 5);
    }

    [Fact]
    public void The_widget_and_its_effect_follow_their_canvas_to_another_layer()
    {
        var canvas = Canvas.Of(Player.SceneObject)!;
        // No step follows, so the widget and the effect already under it must both change layer
        // within this call.
        canvas.SetLayerAndSendEvent(GameConfig.UINoBlurLayer);

        Assert.Equal(GameConfig.UINoBlurLayer, Player.SceneObject.Layer);
        Assert.Equal(GameConfig.UINoBlurLayer, Player.GetEffectGameObj()!.Layer);
    }

    [Fact]
    public void A_named_effect_on_a_hidden_widget_returns_no_id_and_plays_when_the_widget_is_shown_mirrored()
    {
        var badge = Badge;
        badge.SceneObject.SetActive(false);
        // The request is remembered although nothing can play yet; -1 tells the script that there
        // is no id to keep. Showing the badge then plays it with the stored length of 3 and the
        // mirroring.
        Assert.Equal(-1, fixture.Get<int>("""badge:PlayNamedEffect("ui/test/glow.prefab", 3, true)"""));
        Assert.Null(badge.effController);

        badge.SceneObject.SetActive(true);
        // Mirroring is applied to the widget's own transform as a negative X scale, and the effect
        // inherits it as a child.
        Assert.Equal(-1, badge.Transform.LocalScale.X);
        Assert.Equal(3, badge.effController!.Length);
        Assert.Same(badge.Transform, badge.effController.Transform.Parent);
    }

    [Fact]
    public void A_player_without_a_path_or_with_a_missing_one_plays_nothing_and_says_so_once()
    {
        var badge = Badge;
        // Each pass enables the badge anew and so tries to play without a path; three attempts may
        // still log only one warning.
        for (var i = 0; i < 3; i++)
        {
            badge.SceneObject.SetActive(false);
            badge.SceneObject.SetActive(true);
            fixture.Host.Step();
        }
        var missing = NewPlayer(null, "ui/test/missing.prefab", p => p.IsSync = true);
        // Activation inside NewPlayer already tried this path once, so this is the second attempt,
        // and the single warning below covers both.
        missing.PlayEffect();

        Assert.Null(badge.effController);
        Assert.Null(missing.effController);
        Assert.Single(fixture.Log.Warnings, entry => entry.Message.Contains("\"Badge\""));
        Assert.Single(fixture.Log.Warnings, entry => entry.Message.Contains("ui/test/missing.prefab"));
    }

    [Fact]
    public void An_effect_that_plays_itself_is_refused_with_an_error_instead_of_spawning_without_end()
    {
        // This effect plays itself, so each copy would ask for another; the player has to break
        // that chain and report the path.
        fixture.Run("""player:SetEffectPath("ui/test/mirror.prefab") player:PlayEffect()""");
        StepUntilHeld(Player);
        fixture.Host.Step();

        Assert.Contains(fixture.Errors, error => error.Contains("ui/test/mirror.prefab"));
    }

    [Fact]
    public void Players_and_an_effect_loader_on_one_node_each_keep_their_own_effect()
    {
        var node = new SceneObject("Shared", withRect: true);
        node.Transform.SetParent(Player.Transform.Parent, keepWorldPose: false);
        var loader = node.AddComponent<AdaptiveEffectLoader>();
        var first = node.AddComponent<LazyEffectPlayer>();
        var second = node.AddComponent<LazyEffectPlayer>();
        first.EffectPath = second.EffectPath = "ui/test/glow.prefab";
        first.PlayEffect();
        second.PlayEffect();
        Assert.NotSame(first.effController, second.effController);

        loader.Enabled = false;
        // The path is changed while the loader is disabled, so enabling it again is what loads the
        // sparkle effect beside the two players' effects.
        loader._realLoadPath = "ui/test/sparkle.prefab";
        loader.Enabled = true;
        first.StopEffect();
        fixture.Host.Step();

        Assert.True(Spawned(second.effController!));
        // The children left are the second player's glow and the loader's sparkle; stopping the
        // first player took away its own effect alone.
        Assert.Equal(2, node.Transform.ChildCount);
        loader.Enabled = false;
        second.PlayEffect();
        fixture.Host.Step();
        // With the loader off and the second player replayed, child 0 must be that player's
        // current effect, so neither the loader's effect nor the replaced one is left in front of
        // it.
        Assert.Same(second.GetEffectGameObj(), node.Transform.GetChild(0).SceneObject);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_destroyed_widget_hands_its_effect_back_to_the_pool_instead_of_destroying_it()
    {
        var badge = Badge;
        badge.EffectPath = "ui/test/glow.prefab";
        badge.PlayEffect();
        var effect = badge.effController!;

        // Destruction takes effect in the step below. The controller was saved beforehand because
        // the test must inspect it after its player is gone: still alive, yet no longer spawned.
        EngineObject.Destroy(badge.SceneObject);
        fixture.Host.Step();

        Assert.True(EngineObject.IsAlive(effect));
        Assert.False(Spawned(effect));
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_player_whose_node_is_inactive_plays_nothing_until_it_is_shown()
    {
        var player = Player;
        player.StopEffect();
        player.SceneObject.SetActive(false);
        // Playing on an inactive node must leave no controller and no child, but showing the node
        // afterwards plays the effect at once, without a step.
        fixture.Run("player:PlayEffect()");
        fixture.Host.Step();
        Assert.Null(player.effController);
        Assert.Equal(0, player.Transform.ChildCount);

        player.SceneObject.SetActive(true);
        Assert.Same(player.Transform, player.GetEffectGameObj()!.Transform.Parent);
    }

    [Fact]
    public void A_script_checks_its_effect_plays_a_second_one_and_hiding_the_window_gives_both_back()
    {
        // A failed Lua assert surfaces as a script error carrying its message. The callback has to
        // run before PlayNamedEffect's result is checked, since got is read on the next line, and
        // the ids must grow from one spawn to the next.
        fixture.Run("""
            first = player.effectHandlerId
            assert(first > 0 and EffectFactory.GetEffectController(first) == player.effController, "the first effect's id")
            got = nil
            second = badge:PlayNamedEffect("ui/test/glow.prefab", 0, false, function(controller) got = controller end)
            assert(second > first and got ~= nil and got.Eid == second, "the second effect's id")
            assert(badge:GetEffectGameObj().transform.parent == badge.transform, "the second effect hangs on the badge")
            w.controller:SetActive(false)
            """);
        // The window's effects go back during this step, after which their ids no longer resolve
        // to a controller.
        fixture.Host.Step();
        fixture.Run("""
            assert(EffectFactory.GetEffectController(first) == nil, "the first effect is back")
            assert(EffectFactory.GetEffectController(second) == nil, "the second effect is back")
            """);

        Assert.Empty(EffectFactory.EffectSpawnPool!.Spawned);
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// Returns a player that is already playing: the node is activated last, which starts the
    /// effect, and IsSync makes it available on return. Settings that must be in place before the
    /// first play belong in configure.
    /// </summary>
    private static LazyEffectPlayer NewPlayer(Transform? parent, string effectPath, Action<LazyEffectPlayer> configure)
    {
        // The length suffix gives names such as Player19 for a 19-character path, which keeps
        // these nodes out of the exact-name search for Player.
        var node = new SceneObject("Player" + effectPath.Length, withRect: true) { Layer = 5 };
        node.SetActive(false);
        node.Transform.SetParent(parent, keepWorldPose: false);
        var player = node.AddComponent<LazyEffectPlayer>();
        player.EffectPath = effectPath;
        player.IsSync = true;
        configure(player);
        node.SetActive(true);
        return player;
    }
}
