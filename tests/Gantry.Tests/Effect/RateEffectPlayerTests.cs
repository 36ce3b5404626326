/*
 * Drives a RateEffectPlayer from C# and from a script and reads the result back as the _Percent
 * float on the material of the effect it loaded. The constructor configures the player while its
 * node is inactive, so path and sync flag are known when it wakes. Shaped holds the expected
 * curve.
 */
using Gantry.Effect;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Tests.UI;

namespace Gantry.Tests.Effect;

/// <summary>The rate player shows a shaped progress through a float of its effect's material.</summary>
public sealed class RateEffectPlayerTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly RateEffectPlayer player;

    public RateEffectPlayerTests()
    {
        var node = new SceneObject("Rate", withRect: true);
        node.SetActive(false);
        player = node.AddComponent<RateEffectPlayer>();
        (player.EffectPath, player.IsSync) = ("ui/test/ratebar.prefab", true);
        node.SetActive(true);
    }

    public void Dispose()
    {
        // The effect factory is destroyed while the fixture's host still exists.
        EffectFactory.Instance?.Destroy();
        fixture.Dispose();
    }

    private float Percent => player.GetEffectGameObj()!.GetComponentInChildren<MeshRenderer>()!.Material!.GetFloat("_Percent");

    /// <summary>
    /// Maps 0 to 0, 0.25 to acos(0.5) / pi = 1/3, 0.5 to 0.5 and 1 to 1.
    /// </summary>
    private static float Shaped(float rate) => MathF.Acos((0.5f - rate) * 2) / MathF.PI;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_rate_set_at_once_from_a_script_writes_the_shaped_value_to_the_material(float rate)
    {
        fixture.Lua.SetPath("rate", player);
        // Invariant formatting keeps 0.25 from becoming "0,25", which the script would read as two
        // arguments.
        fixture.Run(FormattableString.Invariant($"rate:SetRate({rate}, 0)"));

        Assert.Equal(Shaped(rate), Percent, 5);
    }

    [Fact]
    public void A_rate_over_time_runs_evenly_from_the_last_value_and_ends_on_the_target()
    {
        player.SetRate(0, 0);
        player.SetRate(1, 1);
        fixture.Host.Step(30);
        Assert.InRange(Percent, 0.45f, 0.55f);

        fixture.Host.Step(40);
        Assert.Equal(1, Percent);
    }

    [Fact]
    public void A_rate_set_before_the_effect_arrives_is_written_when_it_is_adopted()
    {
        player.StopEffect();
        player.SetRate(0.25f, 2);
        // The shaped value is stored at once despite the duration of 2, since there is no effect
        // to animate.
        Assert.Equal(1 / 3f, player.nowRate, 5);

        player.PlayEffect();
        Assert.Equal(1 / 3f, Percent, 5);
    }
}
