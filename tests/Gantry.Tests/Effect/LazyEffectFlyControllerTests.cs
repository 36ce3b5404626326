/*
 * Flies a reward node to a target at (8, 6, 0) and checks where it ends and how often Lua is
 * called back. The constructor puts a LazyEffectPlayer and the fly controller on one node, exposes
 * the player to Lua as reward, and defines a global arrived counter. Flights start through the
 * player's script method, so control passes from Lua to the player and on to the controller beside
 * it; the tests then step the host and read the position and counter. The curve test skips Lua and
 * calls CurvePoints directly.
 */
using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Tests.UI;

namespace Gantry.Tests.Effect;

/// <summary>The fly controller moves a player's node to its target, straight or along a randomised curve, and calls Lua once on arrival.</summary>
public sealed class LazyEffectFlyControllerTests : IDisposable
{
    private readonly WindowFixture fixture = new();
    private readonly LazyEffectFlyController fly;
    private readonly SceneObject target = new("Corner");

    public LazyEffectFlyControllerTests()
    {
        target.Transform.Position = new Vector3(8, 6, 0);
        var node = new SceneObject("Reward", withRect: true);
        // The node stays inactive until both components are configured, so nothing that runs on
        // enabling sees half-set fields. Starting a flight activates it.
        node.SetActive(false);
        var player = node.AddComponent<LazyEffectPlayer>();
        (player.EffectPath, player.IsSync) = ("ui/test/glow.prefab", true);
        fly = node.AddComponent<LazyEffectFlyController>();
        (fly.usePrefabTarget, fly.flyEndUIGameObj) = (true, target.Transform);
        fixture.Lua.SetPath("reward", player);
        fixture.Run("arrived = 0 function onArrive() arrived = arrived + 1 end");
    }

    public void Dispose()
    {
        EffectFactory.Instance?.Destroy();
        fixture.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_fly_of_duration_1_ends_exactly_on_the_target_widget_and_calls_back_once(int count)
    {
        // The end argument (100, 100, 0) is a decoy: with usePrefabTarget set, the target widget's
        // position wins. The returned number is the flight's duration.
        var used = fixture.Get<float>($"reward:StartEffectFly(Vector3(-4, -2, 0), Vector3(100, 100, 0), 1, onArrive, {count})");
        Assert.Equal(1, used);
        Assert.True(fly.SceneObject.ActiveSelf);
        Assert.NotNull(fly.lazyEffectPlayer!.effController);

        fixture.Host.Step(30);
        Assert.NotEqual(target.Transform.Position, fly.Transform.Position);
        Assert.Equal(0, fixture.Get<int>("arrived"));
        fixture.Host.Step(40);

        Assert.Equal(target.Transform.Position, fly.Transform.Position);
        Assert.Equal(1, fixture.Get<int>("arrived"));
    }

    [Fact]
    public void A_fly_whose_target_goes_away_ends_where_the_target_was_and_one_without_a_target_does_not_start()
    {
        fixture.Run("reward:StartEffectFly(Vector3(0, 0, 0), Vector3(0, 0, 0), 0.5, onArrive, 3)");
        fixture.Host.Step(5);
        EngineObject.DestroyNow(target);
        fixture.Host.Step(40);

        Assert.Equal(new Vector3(8, 6, 0), fly.Transform.Position);
        Assert.Equal(1, fixture.Get<int>("arrived"));
        // The target is destroyed by now, so the start is refused with -1 instead of falling back
        // to the end point passed in.
        Assert.Equal(-1, fixture.Get<float>("reward:StartEffectFly(Vector3(0, 0, 0), Vector3(1, 1, 0), 0.5, onArrive, 0)"));
    }

    /// <summary>Start, end, the two bend ranges; whether the points leave the line.</summary>
    public static TheoryData<Vector3, Vector3, Vector2, Vector2, bool> Curves => new()
    {
        { Vector3.Zero, new Vector3(10, 0, 0), new Vector2(0.3f, 0.5f), new Vector2(0.3f, 0.5f), true },
        { Vector3.Zero, new Vector3(10, 0, 0), new Vector2(-1, -1), new Vector2(-1, -1), false },
        { new Vector3(2, 2, 0), new Vector3(2, 2, 0), new Vector2(0.3f, 0.5f), new Vector2(0.3f, 0.5f), false },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_points_end_on_the_target_in_the_screen_plane_bent_to_one_side(Vector3 start, Vector3 end, Vector2 up, Vector2 down, bool bends)
    {
        (fly.vertical_range_up, fly.vertical_range_down) = (up, down);
        // The bend is random, so one run could pass by luck; twenty make a wrong side or stray
        // point likely to show.
        for (var run = 0; run < 20; run++)
        {
            var points = fly.CurvePoints(start, end, 4);

            Assert.Equal(4, points.Length);
            Assert.Equal(end, points[^1]);
            Assert.All(points, point => Assert.Equal(0, point.Z));
            // Start and end share a Y in every row, so the offset from start.Y is the bend itself.
            // The last point is left out because it sits on the target, with offset zero.
            var sides = points[..^1].Select(point => MathF.Sign(point.Y - start.Y)).Distinct().ToList();
            Assert.Single(sides);
            Assert.Equal(bends, sides[0] != 0);
            Assert.InRange(points[0].X, start.X, end.X);
        }
    }
}
