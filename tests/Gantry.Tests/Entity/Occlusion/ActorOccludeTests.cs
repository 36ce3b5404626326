/*
 * Checks when ActorOcclude calls an actor hidden from the main camera and what it tells its Lua
 * callback. The constructor sets up the camera and the actor, Wall places the obstacle, and Watch
 * adds the component with a callback that appends to the Lua global heard. Each test then moves
 * the wall or the actor between runs of frames and reads the reports back through Heard. Readings
 * needed from the middle of a run are kept in locals, because the table goes on growing.
 */
using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Physics;
using Gantry.Engine.Scene;
using Gantry.Entity.Occlusion;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Entity.Occlusion;

/// <summary>
/// An actor at the origin with a head bone, seen by the main camera ten units in front of it, and a
/// wall half way between them; frames of a tenth of a second.
/// </summary>
public sealed class ActorOccludeTests : IDisposable
{
    /// <summary>
    /// The line from the camera at (0, 1, -10) to the head at (0, 1.5, 0) crosses z = -5 at height
    /// 1.25. A wall centred here covers heights -2 to 4 and so cuts it; at Aside it spans x 17 to
    /// 23 and misses it.
    /// </summary>
    private static readonly Vector3 Between = new(0, 1, -5);
    private static readonly Vector3 Aside = new(20, 1, -5);

    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;
    private readonly SceneObject actor = new("Actor");

    public ActorOccludeTests()
    {
        // StepSeconds counts ten frames to a second, so this value and its factor must change
        // together.
        game.Host.FrameDelta = 0.1f;
        lua = game.PreparedState();
        BaseCameraManager.Instance!.Init();
        BaseCameraManager.Instance.mainCamera!.Transform.Position = new Vector3(0, 1, -10);
        // The name must match the one passed to SetData in Watch and in the script test.
        new SceneObject("Bone_Head_Ui").Transform.SetParent(actor.Transform, keepWorldPose: false);
        actor.Transform.Find("Bone_Head_Ui")!.LocalPosition = new Vector3(0, 1.5f, 0);
    }

    public void Dispose() => game.Dispose();

    private static SceneObject Wall(Vector3 at, string tag = ActorOcclude.OccludeTag, bool collider = true)
    {
        var wall = new SceneObject("Wall") { Tag = tag };
        wall.Transform.Position = at;
        if (collider) wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 0.2f);
        return wall;
    }

    /// <summary>The component on the actor, testing every half second from its head, reporting into the Lua table "heard".</summary>
    private ActorOcclude Watch(float hold = 2)
    {
        var occlude = actor.AddComponent<ActorOcclude>();
        occlude.AddOccludeCallback(Recorder());
        occlude.SetData(0.5f, "Bone_Head_Ui", hold);
        return occlude;
    }

    /// <summary>
    /// The closure looks up the global heard when it is called, so running this again would send
    /// the reports of an earlier callback into the new table too.
    /// </summary>
    private LuaFunction Recorder() => (LuaFunction)lua.DoString("heard = {} return function(hidden) heard[#heard + 1] = hidden end")[0]!;

    /// <summary>
    /// Pairs are sorted by their numeric key, so the result is in the order of the calls whatever
    /// order the table is walked in.
    /// </summary>
    private bool[] Heard() => [.. ((LuaTable)lua.GetPath("heard")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (bool)p.Value!)];

    /// <summary>
    /// Rounds before the cast, since a product such as 2.1f * 10 may land just under the whole
    /// number and a plain cast would then lose a frame.
    /// </summary>
    private void StepSeconds(float seconds) => game.Host.Step((int)MathF.Round(seconds * 10));

    [Fact]
    public void An_actor_behind_a_tagged_wall_is_reported_hidden_at_the_first_test_and_visible_only_after_the_hold()
    {
        var wall = Wall(Between);
        Watch();

        // Four frames end at 0.4 s, before the first test is due at 0.5 s; the next four end at
        // 0.8 s, after it.
        StepSeconds(0.4f);
        var beforeFirstTest = Heard();
        StepSeconds(0.4f);
        var afterFirstTest = Heard();
        wall.Transform.Position = Aside;
        // The clock now reads 2.9 s. That is 2.1 s after the wall moved, longer than the hold of
        // 2, yet no false is expected: the clear view is first noticed at a later half-second
        // test. At 4.1 s the false has arrived.
        StepSeconds(2.1f);
        var withinHold = Heard();
        StepSeconds(1.2f);

        Assert.Empty(beforeFirstTest);
        Assert.Equal([true], afterFirstTest);
        Assert.Equal([true], withinHold);
        Assert.Equal([true, false], Heard());
        Assert.Empty(game.Errors);
    }

    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // case, wall tag, wall has a collider, actor in view; all expect nothing reported but the first
        { "tagged wall in front", ActorOcclude.OccludeTag, true, true },
        { "untagged wall", "Untagged", true, true },
        { "tagged wall without collider", ActorOcclude.OccludeTag, false, true },
        { "actor out of view", ActorOcclude.OccludeTag, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_tagged_colliders_hide_an_actor_and_an_actor_out_of_view_is_not_tested(string @case, string tag, bool collider, bool inView)
    {
        Wall(Between, tag, collider);
        // Puts the actor 20 units behind the camera, which stands at z = -10 and looks towards +z.
        if (!inView) actor.Transform.Position = new Vector3(0, 0, -30);
        var occlude = Watch();

        // Long enough for more than one test, so a single true also shows that an unchanged state
        // is not reported again.
        StepSeconds(1.5f);

        // The expectation hangs on the label of the first row in Cases; renaming that row without
        // this line would turn it into a case that expects nothing.
        var expected = @case == "tagged wall in front";
        Assert.Equal(expected ? [true] : [], Heard());
        Assert.Equal(expected, occlude.IsOccluded);
    }

    [Fact]
    public void An_actor_that_leaves_the_view_keeps_its_last_state_and_a_stop_forgets_it_without_telling_the_script()
    {
        var wall = Wall(Between);
        var occlude = Watch();
        StepSeconds(0.8f);
        actor.Transform.Position = new Vector3(0, 0, -30);
        wall.Transform.Position = Aside;
        // Twice the hold passes with the wall gone. Were the actor still tested out of view, a
        // false would have been heard by now.
        StepSeconds(4);
        var heardOutOfView = Heard();
        var keptOutOfView = occlude.IsOccluded;

        // An interval of 0 stops the testing. The actor then returns to a clear view for 3 s,
        // again longer than the hold, and still no false may reach the script.
        occlude.SetData(0, "", 2);
        actor.Transform.Position = Vector3.Zero;
        StepSeconds(3);

        Assert.Equal([true], heardOutOfView);
        Assert.True(keptOutOfView);
        Assert.Equal([true], Heard());
        Assert.False(occlude.IsOccluded);
    }

    [Fact]
    public void A_released_callback_is_skipped_and_the_state_is_still_recorded_and_a_disabled_component_stops()
    {
        Wall(Between);
        var occlude = actor.AddComponent<ActorOcclude>();
        var callback = Recorder();
        occlude.AddOccludeCallback(callback);
        occlude.SetData(0.5f, "", 2);
        // Released only after it was registered, so the component is left holding a dead function
        // when its first test finds the actor hidden.
        callback.Dispose();
        StepSeconds(0.8f);
        var recorded = occlude.IsOccluded;

        occlude.Enabled = false;

        Assert.True(recorded);
        Assert.Empty(Heard());
        Assert.False(occlude.IsOccluded);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_script_registers_its_callback_and_hears_true_once_when_a_wall_is_moved_in_front()
    {
        var wall = Wall(Aside);
        lua.SetPath("actor", actor);
        lua.DoString("""
            heard = {}
            local occlude = actor:AddComponent("ActorOcclude")
            occlude:AddOccludeCallback(function(hidden) heard[#heard + 1] = hidden end)
            occlude:SetData(0.5, "Bone_Head_Ui", 2)
            """);
        // A second in clear view comes first and must report nothing: an actor starts out as
        // visible, so only the change to hidden is news.
        StepSeconds(1);
        wall.Transform.Position = Between;
        StepSeconds(2);

        Assert.Equal([true], Heard());
        Assert.Empty(game.Errors);
    }
}
