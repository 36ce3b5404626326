/*
 * Checks the entity controller from both sides: C# calls it directly, while completion callbacks
 * are Lua functions. The headless host is built first, then the Lua state, then the entity, and
 * the constructor adds a Lua table in which callbacks record their names. A test that depends on
 * time calls a controller method, advances the host by a number of frames, and then compares
 * transforms and the recorded names. Models are assembled by hand from plain scene objects, so no
 * assets are loaded.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;

namespace Gantry.Tests.Entity;

/// <summary>An entity's controller on frames of an eighth of a second, so smoothed frame times add up exactly.</summary>
public sealed class EntityControllerTests : IDisposable
{
    /// <summary>
    /// An eighth has an exact binary form, so eight frames sum to 1 with no rounding.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.125f);
    private readonly LuaState lua = new();
    /// <summary>
    /// Field initialisers run in the order they are written, so the host already exists when the
    /// entity is created.
    /// </summary>
    private readonly EntityController entity = EntityFactory.CreateEntity(1, "Hero", "Heroes", "Battle");

    public EntityControllerTests()
    {
        lua.RegisterAllBindings();
        // `report(name)` returns a new closure that appends its name to `calls`, so the table
        // keeps both how often callbacks ran and in which order.
        lua.DoString("calls = {} function report(name) return function() calls[#calls + 1] = name end end", "setup");
    }

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The names are joined by spaces, so an empty table reads as "" and a callback that ran twice
    /// would show its name twice.
    /// </summary>
    private string Calls => (string)lua.DoString("return table.concat(calls, ' ')", "calls")[0]!;

    /// <summary>
    /// The name is spliced into a single-quoted Lua string, so it must not contain a quote or a
    /// backslash.
    /// </summary>
    private LuaFunction Report(string name) => (LuaFunction)lua.DoString($"return report('{name}')", "report")[0]!;

    /// <summary>
    /// Lists direct children in sibling order, which lets a test check where a model was inserted
    /// as well as that it is there.
    /// </summary>
    private List<string> Children => Enumerable.Range(0, entity.Transform.ChildCount).Select(i => entity.Transform.GetChild(i).Name).ToList();

    /// <summary>A model whose direct child "Bone_Head_Ui" stands at <paramref name="boneHeight"/>, or one without that bone.</summary>
    private static SceneObject Model(string name, float? boneHeight, float scaleY = 1f)
    {
        var model = new SceneObject(name);
        // The scale sits on the model root, so the bone's height above the entity is its local
        // height times `scaleY`.
        model.Transform.LocalScale = new Vector3(1, scaleY, 1);
        if (boneHeight is { } height)
        {
            var bone = new SceneObject(EntityController.HeadBoneName).Transform;
            bone.SetParent(model.Transform, false);
            bone.LocalPosition = new Vector3(0, height, 0);
        }
        // Added after the optional bone and present in both kinds of model, so the mount lookups
        // have a node to find at a known offset.
        var hand = new SceneObject("Hand").Transform;
        hand.SetParent(model.Transform, false);
        hand.LocalPosition = new Vector3(0.5f, 1, 0);
        return model;
    }

    [Fact]
    public void The_head_anchor_goes_over_the_head_bone_of_each_model_hung_in_place_and_back_to_its_default_height_without_one()
    {
        var anchor = entity.TopRoot;
        Assert.Equal((EntityController.TopRootName, new Vector3(0, 2.2f, 0)), (anchor.Name, anchor.LocalPosition));

        var first = Model("First", boneHeight: 1.5f, scaleY: 2f);
        // The model starts away from the origin so that the zero local position checked below has
        // to come from hanging it.
        first.Transform.Position = new Vector3(5, 5, 5);
        entity.InitModelAfterLoaded(first);
        // The bone is at 1.5 under a scale of 2, so 3 above the entity; the anchor sits 0.4
        // higher, at 3.4. The second model gives 1 + 0.4 = 1.4.
        Assert.Equal(3.4f, anchor.LocalPosition.Y, 5);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (first.Transform.LocalPosition, first.Transform.LocalRotation));
        Assert.Equal(["topRoot", "First"], Children);

        // "Extra" becomes the last child, so the order checked below tells insertion right after
        // the anchor from appending at the end.
        new SceneObject("Extra").Transform.SetParent(entity.Transform, false);
        // Destroyed at once, not at the end of a frame, because no frame is stepped before the
        // children are listed.
        EngineObject.DestroyNow(first);
        var second = Model("Second", boneHeight: 1f);
        entity.InitModelAfterLoaded(second);
        Assert.Same(anchor, entity.TopRoot);
        Assert.Equal(1.4f, anchor.LocalPosition.Y, 5);
        Assert.Equal(["topRoot", "Second", "Extra"], Children);

        entity.InitModelAfterLoaded(Model("Bare", boneHeight: null));
        Assert.Equal(2.2f, anchor.LocalPosition.Y, 5);

        // Hanging the second model again moves the anchor off 2.2; otherwise the height after the
        // release would already hold from the bare model.
        entity.InitModelAfterLoaded(second);
        entity.OnModelReleased();
        Assert.Equal(2.2f, anchor.LocalPosition.Y, 5);
        Assert.Same(anchor, entity.GetTopRootTransform());
    }

    [Fact]
    public void The_model_component_below_the_hung_model_is_remembered_and_told_its_entity_until_the_model_is_released()
    {
        Assert.Null(entity.GetModelAux());
        var body = Model("Body", boneHeight: null);
        var rig = new SceneObject("Rig");
        rig.Transform.SetParent(body.Transform, false);
        // The component sits on an inactive child, so a search limited to active objects would
        // miss it.
        rig.SetActive(false);
        var aux = rig.AddComponent<Gantry.Entity.Models.ModelAux>();

        entity.InitModelAfterLoaded(body);
        Assert.Same(aux, entity.GetModelAux());
        Assert.Same(entity, aux.entityController);

        entity.OnModelReleased();
        Assert.Null(entity.GetModelAux());
        EngineObject.DestroyNow(body);
        // A model without the component must leave the remembered one null, not bring back the
        // earlier one.
        entity.InitModelAfterLoaded(Model("Bare", boneHeight: null));
        Assert.Null(entity.GetModelAux());
    }

    [Fact]
    public void Mounts_come_from_the_hung_model_and_asking_without_one_raises_an_error_naming_the_entity()
    {
        // With no model the call throws even though the flag is true; the flag matters only once a
        // model hangs there.
        var error = Assert.Throws<LuaException>(() => entity.GetMountTransform("Hand", true));
        Assert.Contains("GetMountTransform: entity 1 has no model", error.Message);

        entity.InitModelAfterLoaded(Model("Body", boneHeight: null));
        var hand = entity.Transform.Find("Body/Hand");

        Assert.Same(hand, entity.GetMountTransform("Hand"));
        // For a missing mount, true gives null and false falls back to the entity's own transform.
        Assert.Null(entity.GetMountTransform("Tail", true));
        Assert.Same(entity.Transform, entity.GetMountTransform("Tail", false));
        Assert.Equal(new Vector3(0.5f, 1, 0), entity.GetMountLocalPosition("Hand"));
        Assert.Equal(Vector3.Zero, entity.GetMountLocalPosition("Tail"));
        Assert.Equal(hand!.Position, entity.GetMountPosition("Hand"));
    }

    [Fact]
    public void A_second_timed_move_stops_the_first_and_lands_exactly_on_its_own_point_after_its_own_duration_calling_back_once()
    {
        entity.TeleportInTime(new Vector3(10, 0, 0), 1f, Report("first"));
        host.Step(2);
        var from = entity.Transform.Position;
        // A band, not an exact value: the move has to be under way but well short of 10 when the
        // second one replaces it.
        Assert.InRange(from.X, 1f, 4f);

        entity.TeleportInTime(new Vector3(0, 0, 5), 0.5f, Report("second"));
        host.Step(2);
        Assert.Equal("", Calls);
        // Two steps in, the second move must still be on its way; the next step brings both the
        // exact landing and the callback.
        Assert.NotEqual(new Vector3(0, 0, 5), entity.Transform.Position);
        host.Step(1);

        Assert.Equal(new Vector3(0, 0, 5), entity.Transform.Position);
        Assert.Equal("second", Calls);
        // Twenty frames are 2.5 seconds, longer than the first move's full second, so had it
        // survived it would have shown by now in the position or in `calls`.
        host.Step(20);
        Assert.Equal((new Vector3(0, 0, 5), "second"), (entity.Transform.Position, Calls));
    }

    [Fact]
    public void A_timed_move_of_no_duration_lands_inside_the_call_while_a_hidden_entity_or_a_point_not_finite_stops_without_calling_back()
    {
        entity.TeleportInTime(new Vector3(3, 0, 0), 0f, Report("at once"));
        // No frame is stepped before this check, so both the landing and the callback must happen
        // inside the call.
        Assert.Equal((new Vector3(3, 0, 0), "at once"), (entity.Transform.Position, Calls));

        entity.TeleportInTime(new Vector3(9, 0, 0), 1f, Report("hidden"));
        host.Step();
        entity.SetVisible(false);
        host.Step(20);
        // Showing the entity again must not resume the move, so another 2.5 seconds are stepped
        // before the position is read.
        entity.SetVisible(true);
        host.Step(20);

        Assert.Equal("at once", Calls);
        var stopped = entity.Transform.Position;
        // The move ran from 3 to 9, so this range proves that it had started and had not arrived.
        Assert.InRange(stopped.X, 3.1f, 8.9f);

        entity.TeleportInTime(new Vector3(float.NaN, 0, 0), 1f, Report("refused"));
        host.Step(20);
        Assert.Equal((stopped, "at once"), (entity.Transform.Position, Calls));
    }

    /// <summary>
    /// Angles go in outside the range and come back wrapped by a full turn: -90 reads 270, -30
    /// reads 330, 450 reads 90 and -10 reads 350.
    /// </summary>
    [Theory]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(-30, -45, 0, 330, 315, 0)]
    [InlineData(0, 450, -10, 0, 90, 350)]
    public void The_rotation_reads_back_in_0_to_360(float x, float y, float z, float readX, float readY, float readZ)
    {
        entity.SetRotation(x, y, z);

        entity.GetRotation(out var gotX, out var gotY, out var gotZ);

        Assert.Equal(new Vector3(readX, readY, readZ), new Vector3(gotX, gotY, gotZ), new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Rotate_turns_an_upright_entity_to_the_yaw_asked_whatever_it_had()
    {
        entity.SetRotation(0, -90, 0);

        // Pitch 12 and roll 34 are dropped and yaw 45 replaces the old -90; adding to it would
        // have read back as 315.
        entity.Rotate(12, 45, 34);

        entity.GetRotation(out var x, out var y, out var z);
        Assert.Equal(new Vector3(0, 45, 0), new Vector3(x, y, z), new Vector3Tolerance(1e-3f));
    }

    [Fact]
    public void Transform_tweens_end_exactly_and_a_local_rotation_of_no_duration_lands_one_tween_update_later()
    {
        entity.SetLocalPosition(1, 2, 3, 0.5f);
        entity.SetLocalScale(2, 2, 2, 0.3f);
        entity.SetRotation(0, 30, 0, 0.5f);
        // Two frames are 0.25 seconds, half of the position tween. Four more make 0.75, past the
        // end of the three tweens. The 0.3-second scale tween ends between frames, so it must
        // clamp to its target and not overshoot.
        host.Step(2);
        Assert.NotEqual(new Vector3(1, 2, 3), entity.Transform.LocalPosition);
        host.Step(4);

        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2, 2, 2)), (entity.Transform.LocalPosition, entity.Transform.LocalScale));
        Assert.Equal(30f, entity.Transform.EulerAngles.Y, 3);

        // With no duration the rotation still waits for the next update, hence the unchanged 30
        // before the step, whereas `SetLocalPosition` below takes effect inside the call.
        entity.SetLocalRotation(0, 90, 0);
        Assert.Equal(30f, entity.Transform.LocalEulerAngles.Y, 3);
        host.Step();
        Assert.Equal(90f, entity.Transform.LocalEulerAngles.Y, 3);
        entity.SetLocalPosition(-1, 0, 0);
        Assert.Equal(new Vector3(-1, 0, 0), entity.Transform.LocalPosition);
    }

    [Fact]
    public void Delegates_are_one_per_event_and_a_failing_one_is_logged()
    {
        using var log = EngineLog.Capture();
        var heard = new List<string?>();
        entity.RegisterDelegate(ENTITY_DELEGATE_EVENT.OnObjectSelected, p => heard.Add("a " + p));
        // Registering again for the same event replaces the first delegate, so only "b x" is
        // heard.
        entity.RegisterDelegate(ENTITY_DELEGATE_EVENT.OnObjectSelected, p => heard.Add("b " + p));
        entity.RegisterDelegate(ENTITY_DELEGATE_EVENT.OnLoadEnd, _ => throw new LuaException("boom"));

        entity.TriggerDelegateEvent(ENTITY_DELEGATE_EVENT.OnObjectSelected, "x");
        // The exception must not escape the trigger, or the calls after it would not run.
        entity.TriggerDelegateEvent(ENTITY_DELEGATE_EVENT.OnLoadEnd, "y");
        // Nothing is registered for this event, and triggering it must do nothing.
        entity.TriggerDelegateEvent(ENTITY_DELEGATE_EVENT.OnObjectLongTap, "z");
        entity.CancelDelegate(ENTITY_DELEGATE_EVENT.OnObjectSelected);
        entity.TriggerDelegateEvent(ENTITY_DELEGATE_EVENT.OnObjectSelected, "w");

        Assert.Equal(["b x"], heard);
        Assert.Contains(log.Errors, e => e.Message.Contains("OnLoadEnd callback failed: boom"));
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares the distance between the two points, so the tolerance covers the three axes
        /// together, not each by itself.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
