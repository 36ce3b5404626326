/*
 * Checks a dragged card that follows a held touch, flies to a target and reports its end to a Lua
 * callback. The constructor fixes the screen at 800 by 600, puts a finger down and creates the
 * card, so each test begins with the card held. Steps are 0.25 s long, and the Lua global
 * "finished" counts the callback's calls.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Lua;
using Gantry.Util;
using Gantry.Util.Components;

namespace Gantry.Tests.Util.Components;

public sealed class DragCardObjTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.25f);
    private readonly SimulatedInput input = new();
    private readonly LuaState lua = new();
    private readonly DragCardObj card;

    public DragCardObjTests()
    {
        RenderingSystem.For(host.Loop).SetScreenSize(800, 600);
        ScreenUtils.UpdateScreenResolution();
        InputState.For(host.Loop).UseSource(input);
        // Pressed before the card exists. Measured from the centre (400, 300), the point (500,
        // 100) gives the local position (100, -200).
        input.TouchDown(0, new Vector2(500, 100));
        card = new SceneObject("Card").AddComponent<DragCardObj>();
        // The bindings must be registered before Lua can call a method on the card.
        lua.RegisterAllBindings();
        lua.SetPath("card", card);
        lua.DoString("finished = 0; card:SetFlyFinishCallback(function() finished = finished + 1 end)");
    }

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    private double Finished => (double)lua.DoString("return finished")[0]!;

    [Fact]
    public void A_held_card_follows_the_pointer_from_the_screen_centre_and_a_released_one_finishes_that_frame()
    {
        host.Step();
        var held = card.Transform.LocalPosition;
        input.TouchUp(0);
        host.Step(2);

        Assert.Equal(new Vector3(100, -200, 0), held);
        Assert.True(card.IsDestroyed);
        Assert.Equal(1, Finished);
    }

    [Theory]
    [InlineData(10, 0, 0, 1f, 3)]
    [InlineData(0, 0, 0, 1f, 3)]
    [InlineData(-4, 8, 0, 0f, 3)]
    [InlineData(-4, 8, 0, 0.5f, 1)]
    public void A_flight_moves_at_constant_speed_and_finishes_when_its_time_is_up(float x, float y, float z, float duration, int movingFrames)
    {
        card.Transform.Position = new Vector3(2, 2, 2);
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(x, y, z);
        // A 1 s flight moves for three frames and finishes on the fourth; 0.5 s moves for one and
        // finishes on the second.
        card.TryDestroy(target, duration);
        var path = new List<Vector3>();
        for (var frame = 0; frame < movingFrames; frame++)
        {
            host.Step();
            path.Add(card.Transform.Position);
        }
        var flying = card.IsDestroyed;
        host.Step();

        // A duration of 0 is expected to fly as if it were 1 s. Towards x = 10 from 2, each frame
        // adds 8 * 0.25 = 2, giving 4, 6 and 8.
        var step = (target.Position - new Vector3(2, 2, 2)) * (0.25f / (duration == 0 ? 1 : duration));
        Assert.All(path.Select((position, frame) => (position, frame)), point => AssertNear(new Vector3(2, 2, 2) + step * (point.frame + 1), point.position));
        Assert.False(flying);
        Assert.True(card.IsDestroyed);
        Assert.Equal(1, Finished);
    }

    [Fact]
    public void A_broken_flight_follows_the_pointer_again_and_the_cards_own_node_destroys_it_without_the_call()
    {
        card.TryDestroy(new SceneObject("Target").Transform, 1);
        card.BreakFly();
        // The pointer is moved to the screen centre, so a card that follows it again sits at zero.
        input.TouchMove(0, new Vector2(400, 300));
        host.Step();
        var afterBreak = card.Transform.LocalPosition;
        // With its own transform as target the card is destroyed without a flight, and the
        // callback count stays at 0.
        card.TryDestroy(card.Transform, 1);
        host.Step();

        Assert.Equal(Vector3.Zero, afterBreak);
        Assert.True(card.IsDestroyed);
        Assert.Equal(0, Finished);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
