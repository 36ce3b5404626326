/*
 * Checks how Lua calls to UIUtils set up UI that follows things in the world, model clicks and the
 * drag field. The tests build entities and scene objects, hand them to Lua by name, run a call and
 * then read the resulting components in C#. UI made by id is found again through the fixture's
 * factory, and entities through EntityFactory. No frame is stepped here: what is checked is there
 * as soon as the call returns.
 */
using System.Numerics;
using Gantry.Battle;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.UI.Widgets.Input;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.Tests.UI;

/// <summary>Head-top logos and world-following UI set up by the manager and the facade, the model click proxy and the drag field calls.</summary>
public sealed class FollowAndDragTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_logo_sits_on_the_logo_root_follows_its_entity_and_can_be_retargeted_and_scale_hidden()
    {
        var entity = EntityFactory.CreateEntity(7, "Hero", "Heroes", "Root");
        fixture.Lua.SetPath("hero", entity);
        var other = new SceneObject("Banner").Transform;
        fixture.Lua.SetPath("banner", other);

        var logo = fixture.Get<int>("""UIUtils.CreateToplogo("test/childpanel", nil, hero, 0.5, 2, "head")""");

        var state = fixture.Factory.GetUI(logo)!;
        // Parent 0 means that no other UI owns the logo, and so it hangs directly on the UI root.
        Assert.Equal(0, state.ParentID);
        Assert.Same(fixture.Factory.UIRootEntity, state.gameObject!.Transform.Parent);
        Assert.Equal(logo, entity.LogoID);
        var follower = state.gameObject.GetComponent<WorldTo2DCameraConstraint>()!;
        Assert.Equal((fixture.MainCamera, fixture.UICamera, 0.4f, OFFSCREEN_MODE.AutoHide, WorldTo2DCameraConstraint.UpdateLate),
            (follower.targetCamera, follower.orthoCamera, follower.canvasPlaneDistance, follower.offScreenMode, follower.updateMode));
        // The threshold lets the logo go a tenth beyond either edge of the 0 to 1 range. The
        // offset is the 0.5 and 2 of the call; only its X and Y are compared.
        Assert.Equal((new Vector2(-0.1f, 1.1f), new Vector2(0.5f, 2)), (follower.offscreenThreasholdW, new Vector2(follower.offset.X, follower.offset.Y)));
        // There is no model on this entity, and the mount "head" leads to the entity's top root.
        Assert.Same(entity.TopRoot, follower.target);

        // Both calls find the logo by its id alone and change the follower it already has, so the
        // reference taken above stays good for the checks.
        fixture.Run($"UIUtils.SetLogoTarget({logo}, banner) UIUtils.ScaleHideUI({logo}, true)");
        Assert.Same(other, follower.target);
        Assert.True(follower.scaleHide);
    }

    [Fact]
    public void A_logo_and_a_battle_number_follow_the_head_anchor_over_the_hung_models_head_bone_and_a_logo_can_take_a_model_mount()
    {
        var entity = EntityFactory.CreateEntity(8, "Hero", "Heroes", "Root");
        entity.Transform.Position = new Vector3(1, 0, 10);
        var model = new SceneObject("Model");
        var bone = new SceneObject(EntityController.HeadBoneName).Transform;
        bone.SetParent(model.Transform, false);
        // The bone's height is local to the model, which hangs on the entity, so in the world it
        // stands at (1, 1.5, 10).
        bone.LocalPosition = new Vector3(0, 1.5f, 0);
        var hand = new SceneObject("Hand").Transform;
        hand.SetParent(model.Transform, false);
        // The model gets its bones before it is hung, so that the head bone and "Hand" are there
        // to be found.
        entity.InitModelAfterLoaded(model);
        fixture.Lua.SetPath("hero", entity);

        // An empty mount name falls back to the head anchor, while "Hand" below names a transform
        // inside the model and is followed directly.
        var overHead = fixture.Get<int>("""UIUtils.CreateToplogo("test/childpanel", nil, hero, 0, 0, "")""");
        var onHand = fixture.Get<int>("""UIUtils.CreateToplogo("test/childpanel", nil, hero, 0, 0, "Hand")""");

        var anchor = entity.TopRoot;
        // The anchor sits 0.4 above the head bone: 0 for the entity, 1.5 for the bone and 0.4 on
        // top give 1.9. X and Z come from the entity's position.
        Assert.Equal(new Vector3(1, 1.9f, 10), anchor.Position);
        Assert.Same(anchor, fixture.Factory.GetUI(overHead)!.gameObject!.GetComponent<WorldTo2DCameraConstraint>()!.target);
        Assert.Same(hand, fixture.Factory.GetUI(onHand)!.gameObject!.GetComponent<WorldTo2DCameraConstraint>()!.target);
        // Battle numbers have to use the very same transform as the logo, not just an equal
        // position, so that both move together.
        Assert.Same(anchor, Gantry.UI.Widgets.BattleNum.BattleNumPlacement.HeadOf(entity));
    }

    [Fact]
    public void World_following_and_world_placed_ui_get_their_settings_and_target()
    {
        var ui = new SceneObject("Marker", withRect: true);
        var target = new SceneObject("Target").Transform;
        fixture.Lua.SetPath("marker", ui);
        fixture.Lua.SetPath("target", target);

        fixture.Run("f = UIUtils.SetUiFollowTarget(marker, target, 1, 2, 3, true) c = UIUtils.SetUiWorldPosition(marker, target, 0, 1, 0)");

        var follower = ui.GetComponent<WorldTo2DCameraConstraint>()!;
        // The script gets the follower component itself as the return value and can go on to
        // change its settings.
        Assert.Same(follower, fixture.Run("return f")[0]);
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(-1, 11), new Vector2(-2, 10), target), (follower.offset, follower.offscreenThreasholdW, follower.offscreenThreasholdH, follower.target));
        var constraint = ui.GetComponent<TransformConstraint>()!;
        // Both calls work on the same object, each with a component of its own, so the world
        // placement leaves the follower's target and offset alone.
        Assert.Equal((true, target, new Vector3(0, 1, 0), 2, true), (constraint.Enabled, constraint.target, constraint.offsetVec, constraint.updateMode, constraint.constrainRotation));
    }

    [Fact]
    public void A_model_click_callback_is_subscribed_once_however_often_it_is_added()
    {
        var model = new SceneObject("Model");
        fixture.Lua.SetPath("model", model);
        // The handler adds up the event codes instead of counting calls, so one sum checks two
        // things: the code handed over, and that a second subscription did not double it.
        fixture.Run("clicks = 0 function onModel(code) clicks = clicks + code end UIUtils.AddModelClickEvent(model, onModel) UIUtils.AddModelClickEvent(model, onModel)");

        // The proxy is called directly, which leaves raycasts and input out of the test.
        model.GetComponent<UIEventProxy>()!.OnPointerClick(new Gantry.Engine.UI.Events.PointerEventData(0));

        Assert.Equal(UIEvent.EVENT_CLICK, fixture.Get<int>("clicks"));
    }

    [Fact]
    public void The_drag_field_takes_its_offsets_and_a_nil_position_set_is_an_empty_list()
    {
        fixture.Run("UIUtils.SetOffsetScale(2)");
        Assert.Equal((1.5f, -1.6f), (fixture.Factory.DragCenter.offsetX, fixture.Factory.DragCenter.offsetY));
        fixture.Run("UIUtils.SetOffset(0.25, 0.5)");
        // The offsets are taken as given: the scale of 2 set before does not turn 0.25 into 0.5.
        Assert.Equal((0.25f, 0.5f), (fixture.Factory.DragCenter.offsetX, fixture.Factory.DragCenter.offsetY));

        // Lua's nil must come through as a set without positions and give NoCell, the same answer
        // as the list below, which the click misses.
        Assert.Equal(DragCenter.NoCell, fixture.Get<int>("UIUtils.GetClickIndex(10, 10, nil, 0)"));
        Assert.Equal(DragCenter.NoCell, fixture.Get<int>("UIUtils.GetClickIndex(10, 10, { 1.9, -2.7 }, 0)"));

        fixture.Run("drag = UIUtils.SetDragTarget(nil, 12, 3, 0)");
        // No object is passed, so the call makes an entity under id 12 and returns its controller.
        // The name checked below is built from that id.
        Assert.Same(EntityFactory.GetEntity(12)!.GetComponent<EntityController>(), fixture.Run("return drag")[0]);
        Assert.Equal("DragObject 12", EntityFactory.GetEntity(12)!.Name);
    }
}
