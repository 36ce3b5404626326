using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Effects;
using Gantry.Engine.Scene;
using Gantry.Tests.UI;
using Gantry.UI.Widgets.Masks;

namespace Gantry.Tests.Effect;

/// <summary>The lazy effect player clones its effect under its node, clipped and sorted for the window, and gives it back.</summary>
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
            """);
    }

    public void Dispose() => fixture.Dispose();

    private static LazyEffectPlayer Player => SceneWorld.RequireCurrent().FindActive<LazyEffectPlayer>()!;

    [Fact]
    public void An_enabled_player_shows_its_effect_on_its_node_clipped_by_the_mask_above_and_sorted_from_its_base()
    {
        var effect = Player.Effect!;

        Assert.Same(Player.Transform, effect.Transform.Parent);
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        Assert.Equal(Vector3.One, effect.Transform.LocalScale);
        Assert.Equal(Player.SceneObject.Layer, effect.Layer);
        Assert.Equal(EMaskLayer.Layer2, effect.GetComponent<UIEffectMask>()!.MaskLayer);
        Assert.Equal(510, effect.GetComponent<ParticleSystemRenderer>()!.SortingOrder);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Stopping_disabling_or_clearing_the_path_gives_the_effect_back_and_a_script_plays_it_again()
    {
        var player = Player;
        var first = player.Effect!;
        fixture.Run("player:StopEffect() player:StopEffect()");
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Null(player.Effect);

        fixture.Run("player:PlayEffect()");
        var second = player.Effect!;
        player.SceneObject.SetActive(false);
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(second));

        player.SceneObject.SetActive(true);
        Assert.NotNull(player.Effect);
        fixture.Run("UIUtils.EnableTransformLazyEffect(w.controller.transform, false)");
        Assert.Null(player.Effect);

        fixture.Run("""player:ClearEffPath() player:PlayEffect() player:SetEffectPath("ui/test/missing.prefab") player:PlayEffect()""");
        Assert.Null(player.Effect);
    }

    [Fact]
    public void An_effect_that_plays_itself_is_refused_with_an_error_instead_of_nesting_without_end()
    {
        fixture.Run("""player:SetEffectPath("ui/test/mirror.prefab") player:PlayEffect()""");

        Assert.NotNull(Player.Effect);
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
        Assert.NotSame(first.Effect, second.Effect);

        loader.Enabled = false;
        loader._realLoadPath = "ui/test/sparkle.prefab";
        loader.Enabled = true;
        first.StopEffect();
        fixture.Host.Step();

        Assert.True(EngineObject.IsAlive(second.Effect));
        Assert.Equal(2, node.Transform.ChildCount);
        loader.Enabled = false;
        second.PlayEffect();
        fixture.Host.Step();
        Assert.Same(second.Effect, node.Transform.GetChild(0).SceneObject);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_player_whose_node_is_inactive_plays_nothing_until_it_is_shown()
    {
        var player = Player;
        player.StopEffect();
        player.SceneObject.SetActive(false);
        fixture.Run("player:PlayEffect()");
        fixture.Host.Step();
        Assert.Null(player.Effect);
        Assert.Equal(0, player.Transform.ChildCount);

        player.SceneObject.SetActive(true);
        Assert.Same(player.Transform, player.Effect!.Transform.Parent);
    }
}
