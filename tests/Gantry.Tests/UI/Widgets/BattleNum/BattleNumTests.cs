/*
 * Tests damage and skill numbers from request to return into their pools. Requests go through the
 * entity's number component, which takes an object from the factory's pool, lists it as live and
 * lets it play a start clip, a hold and an end clip. Tests step frames to chosen points of that
 * chain, then check clips, positions, live lists and parked counts. Damage numbers are looked up
 * by template, skill numbers by template and attacker. Script cases drive the same component from
 * Lua.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.UI.Widgets.BattleNum;
using Gantry.Util.Transforms;

namespace Gantry.Tests.UI.Widgets.BattleNum;

/// <summary>
/// Damage and skill numbers over an entity ten units in front of the main camera, shown through
/// its head-top number component with the test templates (quarter-second clips, half-second holds).
/// </summary>
[Collection(BattleNumContent.Collection)]
public sealed class BattleNumTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the fixture is set up before the entity is created.
    /// </summary>
    private readonly WindowFixture fixture = new();
    private readonly EntityController entity = EntityFactory.CreateEntity(1, "Hero", "Heroes", "Root");
    private readonly TopNumAux aux;

    public BattleNumTests()
    {
        entity.Transform.Position = new Vector3(1, 2, 10);
        aux = entity.SceneObject.AddComponent<TopNumAux>();
        // The number root canvas takes its place for the screen in the first frame.
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private UIBattleNum ShowDamage(int value, bool isLeft = false, float rotation = 0)
    {
        aux.ShowNum(BattleNumContent.Damage, value, isLeft, rotation, null);
        // Takes the last live number as the newest, with no frame stepped in between, so it relies
        // on the request being served within the call. A request that showed nothing would fail at
        // this index.
        return aux.LiveNumbers(BattleNumContent.Damage)[^1].GetComponent<UIBattleNum>()!;
    }

    private UIBattleNumSkill ShowSkill(int value, int attacker, string path = BattleNumContent.Skill, string? key = null)
    {
        aux.ShowNumSkill(path, value, attacker, key);
        // A repeat hit by the same attacker on the same template returns the object already shown,
        // so two calls need not give two numbers.
        return aux.SkillNumber(path, attacker)!;
    }

    /// <summary>Where the UI camera shows the point of the entity's head.</summary>
    private Vector3 OverHead()
    {
        // Projects the head through the main camera and back through the UI camera, using present
        // positions. Call it again after the camera or entity moves; callers compare only X and Y,
        // not the fixed depth.
        var viewport = fixture.MainCamera.WorldToViewportPoint(entity.TopRoot.Position);
        return fixture.UICamera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0.4f));
    }

    /// <summary>
    /// Rounds up to whole frames and adds two as a margin for the changes between clips: 0.25
    /// seconds become 15 + 2 = 17 frames.
    /// </summary>
    private void Wait(float seconds) => fixture.Host.Step((int)MathF.Ceiling(seconds * 60) + 2);

    /// <summary>
    /// On the left, 30 degrees keeps the normal end clip and 75 takes the steep replacement. On the
    /// right the end clip names are empty, so the middle Fade is used even at -75. With NO, side
    /// and angle are ignored: the right-hand start clip and no tilt. The placement centre is
    /// mirrored for the left.
    /// </summary>
    public static TheoryData<BATTLE_NUM_TYPE_COMMON, bool, float, string, string, float, float> Sides => new()
    {
        // show type, left, hit angle, start clip, end clip, placement centre x, tilt
        { BATTLE_NUM_TYPE_COMMON.YES, false, 0, "PopRight", "Fade", 0.5f, 0 },
        { BATTLE_NUM_TYPE_COMMON.YES, true, 30, "PopLeft", "FadeLeft", -0.5f, 30 },
        { BATTLE_NUM_TYPE_COMMON.YES, true, 75, "PopLeft", "FadeSteep", -0.5f, 75 },
        { BATTLE_NUM_TYPE_COMMON.YES, false, -75, "PopRight", "Fade", 0.5f, -75 },
        { BATTLE_NUM_TYPE_COMMON.NO, true, 75, "PopRight", "Fade", 0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_damage_number_takes_its_sides_clips_tilt_and_placement_square(BATTLE_NUM_TYPE_COMMON showType, bool isLeft, float angle, string start, string end, float centreX, float tilt)
    {
        SceneObject? made = null;
        fixture.Factory.GetBattleNumber(BattleNumContent.Damage, num => made = num, null);
        made!.GetComponent<UIBattleNum>()!.ShowType = showType;
        // Giving the changed object back parks it, so the next request reuses this very object
        // with the show type under test.
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, made);

        var number = ShowDamage(-5, isLeft, angle);

        var offset = number.Transform.Position - OverHead();
        Assert.Equal((start, end, "-5"), (number.aniStart, number.aniEnd, number.numText!.Text));
        // The template's offset of 0.4 is the width of a square around the placement point, so a
        // number may land up to 0.2 from the centre on both axes.
        Assert.InRange(offset.X, centreX - 0.2f, centreX + 0.2f);
        Assert.InRange(offset.Y, 0.8f, 1.2f);
        // Euler angles may be reported from 0 to 360, so values above 180 are turned into negative
        // ones: 285 becomes -75.
        Assert.Equal(tilt, number.Transform.LocalEulerAngles.Z is var z && z > 180 ? z - 360 : z, 3);
        // The text node must stay upright in the world although its parent is tilted.
        Assert.Equal(0, number.transUnRotateNormal!.Rotation.Z, 3);
        Assert.Equal(Vector3.One, number.Transform.LocalScale);
    }

    [Fact]
    public void A_damage_number_stays_over_the_hit_point_plays_its_chain_and_goes_back_to_its_pool()
    {
        var number = ShowDamage(42);
        var placed = number.Transform.Position;
        fixture.Host.Step();
        var followed = number.Transform.Position;
        var started = number.ani!.lastAniName;
        // Moving the camera left makes the hit point appear further right, which the held position
        // must follow.
        fixture.MainCamera.Transform.Position = new Vector3(-1, 0, 0);
        // Ends at frame 33, about 0.55 seconds, inside the hold from 0.25 to 0.75. The next wait
        // reaches frame 50, about 0.83, inside the end clip, and the last passes the full second.
        Wait(BattleNumContent.ClipSeconds + BattleNumContent.Hold / 2);
        var heldPosition = number.Transform.Position;
        Wait(BattleNumContent.Hold / 2);
        var ended = number.ani.lastAniName;
        Wait(BattleNumContent.ClipSeconds);

        Assert.True(Vector3.Distance(placed, followed) < 1e-3f);
        Assert.True(heldPosition.X > followed.X + 0.01f, "the number moves with the view of its hit point");
        Assert.Equal(("PopRight", "Fade"), (started, ended));
        Assert.Empty(aux.LiveNumbers(BattleNumContent.Damage));
        Assert.False(number.SceneObject.ActiveSelf);
        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage));
    }

    [Fact]
    public void A_number_switched_off_mid_chain_or_left_by_its_owner_still_goes_back_to_the_pool()
    {
        var switchedOff = ShowDamage(1);
        var orphan = ShowDamage(2);
        switchedOff.SceneObject.SetActive(false);
        // Destroys only the number component and not the entity, so the second number has to
        // finish its chain without its owner.
        EngineObject.Destroy(aux);
        fixture.Host.Step();
        Wait(2 * BattleNumContent.ClipSeconds + BattleNumContent.Hold);

        Assert.False(orphan.SceneObject.ActiveSelf);
        Assert.Equal(2, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage));
        Assert.False(switchedOff.IsPlaying);
    }

    [Fact]
    public void A_number_cleared_twice_is_parked_once_and_two_later_numbers_get_two_objects()
    {
        var damage = ShowDamage(1);
        damage.Clear();
        damage.Clear();
        var skill = ShowSkill(1, attacker: 7);
        skill.Clear();
        skill.Clear();

        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage));
        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill));
        // If the second Clear had parked the object again, the pool would hand the same object to
        // both of these requests.
        Assert.NotSame(ShowDamage(2), ShowDamage(3));
        Assert.NotSame(ShowSkill(2, attacker: 7), ShowSkill(3, attacker: 8));
    }

    [Fact]
    public void Skill_numbers_stack_in_slots_a_repeat_hit_adds_to_its_total_and_the_rest_move_down_when_one_ends()
    {
        var first = ShowSkill(1_000_000, attacker: 7);
        var second = ShowSkill(3, attacker: 8);
        var third = ShowSkill(4, attacker: 9);
        Assert.Same(first, ShowSkill(250_000, attacker: 7));
        var slots = (first.showSkillIdx, second.showSkillIdx, third.showSkillIdx);
        // Inactive children are included because the unused sixth digit is switched off and would
        // otherwise be missing from the list.
        var digits = first.numberPanel!.GetComponentsInChildren<Engine.UI.TextMesh.TextMeshText>(includeInactive: true);

        first.Clear();
        fixture.Host.Step();

        Assert.Equal((0, 1, 2), slots);
        // The hits add up to 1,250,000, which is shown shortened as 1250K: five characters, so the
        // sixth digit is off.
        Assert.Equal(["1", "2", "5", "0", "K"], digits.Take(5).Select(text => text.Text));
        Assert.Equal([true, true, true, true, true, false], digits.Select(text => text.SceneObject.ActiveSelf));
        Assert.Equal((0, 1), (second.showSkillIdx, third.showSkillIdx));
        Assert.Equal(0, second.Transform.Position.Y - OverHead().Y - 1, 3);
        // A slot is half a unit high. The second number has dropped to slot 0, one unit above the
        // head, and the third sits 0.5 over it.
        Assert.Equal(0.5f, third.Transform.Position.Y - OverHead().Y - 1, 3);
        Assert.Null(aux.SkillNumber(BattleNumContent.Skill, 7));
        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill));
    }

    [Fact]
    public void Skill_numbers_of_other_templates_move_down_too_so_a_new_one_never_takes_a_slot_in_use()
    {
        var first = ShowSkill(1, attacker: 7);
        var other = ShowSkill(2, attacker: 8, BattleNumContent.SkillLooks);

        first.Clear();
        // No frame passes between the clear and this request, so the other template's number must
        // have left slot 1 at once for the new one to take it.
        var next = ShowSkill(3, attacker: 9);
        fixture.Host.Step();

        Assert.Equal((0, 1), (other.showSkillIdx, next.showSkillIdx));
    }

    [Fact]
    public void Slots_below_the_lowest_from_a_script_leave_a_skill_number_in_the_lowest_slot()
    {
        var number = ShowSkill(3, attacker: 8);

        // A cleared slot of -1 lies below this number's slot 0, so without a lower bound the
        // number would move down to -1.
        number.OnOneSkillNumClear(-1);
        var afterClear = number.showSkillIdx;
        // Starts the same object again with slot -3, which must be raised to 0 as well.
        number.InitNum(aux, 4, BattleNumContent.Skill, -3, 8, null);
        fixture.Host.Step();

        Assert.Equal((0, 0), (afterClear, number.showSkillIdx));
        Assert.Equal(0, number.Transform.Position.Y - OverHead().Y - 1, 3);
    }

    [Fact]
    public void A_skill_number_follows_its_entity_and_a_paused_one_waits_for_the_player()
    {
        var number = ShowSkill(5, attacker: 3);
        entity.Transform.Position += new Vector3(1, 0, 0);
        fixture.Host.Step();
        var followed = number.Transform.Position.X - OverHead().X;
        number.OnPlayerOperate(false);
        // Five seconds are far longer than the one-second chain, so the number is still shown only
        // because it waits for the player.
        Wait(5);
        var stillShown = number.SceneObject.ActiveSelf;

        number.OnPlayerOperate(true);
        // After resuming, at most the hold and the end clip are left, so this wait is long enough
        // for the number to leave.
        Wait(BattleNumContent.Hold + BattleNumContent.ClipSeconds);

        Assert.Equal(0, followed, 3);
        Assert.True(stillShown);
        Assert.False(number.SceneObject.ActiveSelf);
        Assert.Null(aux.SkillNumber(BattleNumContent.Skill, 3));
    }

    [Fact]
    public void A_skill_number_with_an_icon_goes_back_only_when_both_chains_have_ended_and_a_close_ends_both_at_once()
    {
        var played = ShowSkill(1, attacker: 1, BattleNumContent.SkillWithIcon);
        var closed = ShowSkill(2, attacker: 2, BattleNumContent.SkillWithIcon);
        // The close skips the holds and starts the end clips, so one clip length later the object
        // must be gone.
        closed.OnNumClose();
        var iconClip = closed.aniImageSkill!.lastAniName;
        Wait(BattleNumContent.ClipSeconds);
        var closedShown = closed.SceneObject.ActiveSelf;
        // Now at frame 64, about 1.07 seconds: the number's chain ended at 1 second while the icon
        // holds until 1.25, so the object must still be shown. The last wait passes the icon's end
        // at 1.5.
        Wait(BattleNumContent.ClipSeconds + BattleNumContent.Hold);
        var shownWhileIconHolds = played.SceneObject.ActiveSelf;
        Wait(BattleNumContent.IconHold - BattleNumContent.Hold);

        Assert.Equal(("Fade", false), (iconClip, closedShown));
        Assert.True(shownWhileIconHolds);
        Assert.False(played.SceneObject.ActiveSelf);
        Assert.Equal(2, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.SkillWithIcon));
    }

    [Fact]
    public void A_skill_look_is_chosen_by_key_the_first_for_an_unknown_key_and_kept_without_configs()
    {
        var ice = ShowSkill(1, attacker: 1, BattleNumContent.SkillLooks, "ice");
        // Values are copied out before further requests. Fire being off shows that only the chosen
        // panel is visible.
        var looks = (ice.numberPanel!.Name, ice.aniStartSkill, ice.timeWaitSkillNum, ice.SceneObject.Transform.Find("Fire")!.SceneObject.ActiveSelf);
        var unknown = ShowSkill(1, attacker: 2, BattleNumContent.SkillLooks, "wind");
        var plain = ShowSkill(1, attacker: 3, BattleNumContent.Skill, "ice");

        Assert.Equal(("Ice", "Change", 2f, false), looks);
        // An unknown key falls back to the first config, whose panel starts inactive and therefore
        // has to be switched on.
        Assert.Equal(("Fire", true), (unknown.numberPanel!.Name, unknown.numberPanel.ActiveSelf));
        Assert.Equal(("Digits", "Pop"), (plain.numberPanel!.Name, plain.aniStartSkill));
    }

    [Fact]
    public void Bad_requests_show_nothing_and_a_template_without_a_number_goes_back_with_one_line()
    {
        aux.ShowNumSkill(BattleNumContent.Skill, 5, TopNumAux.NoAttacker, null);
        aux.ShowNum(BattleNumContent.Plain, 5, false, 0, null);

        Assert.Null(aux.SkillNumber(BattleNumContent.Skill, TopNumAux.NoAttacker));
        Assert.Empty(aux.LiveNumbers(BattleNumContent.Plain));
        // The object had to be made before its lack of a number component could be noticed; it is
        // parked and not leaked, and one error line reports it.
        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Plain));
        Assert.Single(fixture.Errors, error => error.Contains("has no UIBattleNum"));
    }

    [Fact]
    public void A_script_shows_fifty_damage_numbers_and_the_pool_holds_them_all_when_their_clips_end()
    {
        fixture.OpenWindow(UIContent.PlainWindow);
        fixture.Lua.SetPath("hero", entity.SceneObject);
        // The script works on the entity that already carries a number component. The live count
        // read through the C# field proves that the script was given that component and not a
        // second one.
        fixture.Run($$"""
            local aux = w.controller:AddTopNumAux(hero)
            for i = 1, 50 do aux:ShowNum("{{BattleNumContent.Damage}}", i * 10, i % 2 == 0, i, "") end
            """);
        var live = aux.LiveNumbers(BattleNumContent.Damage).Count;

        Wait(2 * BattleNumContent.ClipSeconds + BattleNumContent.Hold);

        Assert.Equal(50, live);
        // Parked and made counts are both 50, so no object was lost and none was made beyond the
        // fifty shown at once.
        Assert.Equal((50, 50), (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.BattleNumberInstanceCount));
        Assert.Empty(aux.LiveNumbers(BattleNumContent.Damage));
    }

    [Fact]
    public void Deleting_numbers_by_mask_ends_those_of_every_template_not_listed_each_back_in_its_pool_and_nil_ends_all()
    {
        ShowDamage(1);
        ShowSkill(2, attacker: 7);
        ShowSkill(3, attacker: 8, BattleNumContent.SkillLooks);
        var icon = ShowSkill(4, attacker: 9, BattleNumContent.SkillWithIcon);

        // The mask lists the template paths to keep, joined by a bar character; numbers of other
        // templates end within the call, without a frame being stepped.
        aux.DelNum($"{BattleNumContent.Skill}|{BattleNumContent.SkillLooks}");
        var parkedByMask = (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.ParkedBattleNumberCount(BattleNumContent.SkillWithIcon));
        var keptByMask = (aux.LiveNumbers(BattleNumContent.Skill).Count, aux.LiveNumbers(BattleNumContent.SkillLooks).Count);
        aux.DelNum(null);

        Assert.Equal((1, 1), parkedByMask);
        Assert.Equal((1, 1), keptByMask);
        Assert.Null(aux.SkillNumber(BattleNumContent.SkillWithIcon, 9));
        Assert.False(icon.SceneObject.ActiveSelf);
        Assert.All(new[] { BattleNumContent.Damage, BattleNumContent.Skill, BattleNumContent.SkillLooks, BattleNumContent.SkillWithIcon }, path =>
        {
            Assert.Empty(aux.LiveNumbers(path));
            // One parked object per template shows that the second deletion did not park again
            // what the first had already returned.
            Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(path));
        });
    }

    [Fact]
    public void Closing_the_numbers_of_one_attacker_ends_them_in_every_template_and_closing_all_ends_every_skill_number()
    {
        // Closing while nothing is shown must do no harm, and must not affect numbers shown later.
        aux.OnCloseNum(7, isAll: true);
        var seven = ShowSkill(1, attacker: 7);
        var sevenLooks = ShowSkill(1, attacker: 7, BattleNumContent.SkillLooks);
        var eight = ShowSkill(1, attacker: 8);

        aux.OnCloseNum(7, isAll: false);
        // Read before a frame is stepped: attacker 7 has switched to the end clip while attacker 8
        // still plays its start clip.
        var closing = (seven.ani!.lastAniName, eight.ani!.lastAniName);
        Wait(BattleNumContent.ClipSeconds);
        var afterOne = (aux.SkillNumber(BattleNumContent.Skill, 7), aux.SkillNumber(BattleNumContent.SkillLooks, 7), eight.SceneObject.ActiveSelf);
        // No number belongs to attacker 0, so the closing of attacker 8 shows that isAll
        // disregards the attacker argument.
        aux.OnCloseNum(0, isAll: true);
        Wait(BattleNumContent.ClipSeconds);

        Assert.Equal(("Fade", "Pop"), closing);
        Assert.Equal((null, null, true), afterOne);
        Assert.False(sevenLooks.SceneObject.ActiveSelf);
        Assert.Null(aux.SkillNumber(BattleNumContent.Skill, 8));
        Assert.Equal(2, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill));
    }

    [Fact]
    public void A_pause_of_the_players_operation_and_the_actors_death_reach_every_skill_number()
    {
        var first = ShowSkill(1, attacker: 7);
        var other = ShowSkill(1, attacker: 8, BattleNumContent.SkillWithIcon);

        aux.OnPlayerOperate(false);
        aux.OnActorDead();
        // Longer than the longest chain of 1.5 seconds. The death notice came after the pause, and
        // it must neither end the numbers nor let them run on.
        Wait(5);

        Assert.Equal((false, false), (first.playerResume, other.playerResume));
        Assert.True(first.SceneObject.ActiveSelf && other.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Releasing_the_entity_sends_its_live_numbers_back_at_once_and_later_numbers_for_it_are_dropped()
    {
        var damage = ShowDamage(1);
        var skill = ShowSkill(2, attacker: 7);

        EngineObject.Destroy(entity.SceneObject);
        // The frame lets the destruction take effect before the late requests. The C# reference to
        // the component outlives it, so the calls still arrive and must be dropped.
        fixture.Host.Step();
        aux.ShowNum(BattleNumContent.Damage, 3, false, 0, null);
        aux.ShowNumSkill(BattleNumContent.Skill, 4, 8, null);

        Assert.False(damage.SceneObject.ActiveSelf || skill.SceneObject.ActiveSelf);
        Assert.Equal((1, 1), (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill)));
    }

    [Fact]
    public void The_controller_adds_its_number_component_once_remembers_it_and_takes_one_already_on_the_object()
    {
        var bare = EntityFactory.CreateEntity(2, "Bare", "Heroes", "Root");

        // The first request adds the component. The calls after it, including the explicit add,
        // have to return the same one, which the count of one on the object confirms.
        var got = bare.GetTopNumAux();
        var again = bare.GetTopNumAux();
        var added = bare.AddTopNumAux();

        Assert.Same(got, again);
        Assert.Same(got, added);
        Assert.Same(got, bare.topNumAux);
        Assert.Single(bare.SceneObject.GetComponents<TopNumAux>());
        // This component was put on the object by the test constructor, not by the controller, and
        // the controller must adopt it.
        Assert.Same(aux, entity.GetTopNumAux());
    }

    [Fact]
    public void A_script_shows_numbers_on_an_entity_ends_one_releases_the_entity_and_every_widget_is_back_in_its_pool()
    {
        // The variable numbers is global on purpose of reuse: the later script needs it to destroy
        // the object. Attackers 7 and 8 differ, so two skill numbers exist and only one is closed.
        fixture.Run($$"""
            local hero = EntityFactory.CreateEntity(3, "Scripted", "Heroes", "Root")
            numbers = hero:GetTopNumAux()
            numbers:ShowNum("{{BattleNumContent.Damage}}", 10, true, 0, "")
            numbers:ShowNumSkill("{{BattleNumContent.Skill}}", 20, 7, "")
            numbers:ShowNumSkill("{{BattleNumContent.Skill}}", 30, 8, "")
            numbers:OnCloseNum(7, false)
            """);
        // The closed number needs just its end clip, while the others are still in their chains
        // and are returned later by destroying the entity's object.
        Wait(BattleNumContent.ClipSeconds);
        var oneEnded = fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill);
        fixture.Run("Object.Destroy(numbers.gameObject)");
        fixture.Host.Step();

        Assert.Equal(1, oneEnded);
        Assert.Equal((1, 2), (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill)));
        // One damage and two skill objects were made, which equals the parked total, so nothing is
        // left outside the pools.
        Assert.Equal(3, fixture.Factory.BattleNumberInstanceCount);
    }
}
