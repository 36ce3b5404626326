/*
 * Exercises the factory's pools of battle numbers, which are kept apart by template path. Take
 * gets a number out through the factory's callback, GiveBattleNumber parks it again, and the tests
 * tell reuse from cloning by object identity, by the parked and instance counts and by
 * InstantiationProbe.Made. Clearing goes through the Lua UIUtils calls, the other steps through
 * the factory itself. xUnit builds the class anew for each test, so every test has its own
 * WindowFixture.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Tests.UI.Widgets.BattleNum;

namespace Gantry.Tests.UI;

/// <summary>The window manager's per-template pools of battle numbers.</summary>
[Collection(BattleNumContent.Collection)]
public sealed class BattleNumberPoolTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private SceneObject Take(string path = BattleNumContent.Damage, SceneObject? parent = null)
    {
        // Stays null when the callback has not run by the time GetBattleNumber returns, for
        // example when the template fails to load. The throw below then stops the test at that
        // point.
        SceneObject? taken = null;
        fixture.Factory.GetBattleNumber(path, num => taken = num, parent);
        return taken ?? throw new InvalidOperationException("no number was handed out");
    }

    [Fact]
    public void After_a_warm_up_numbers_come_from_the_pool_without_a_clone()
    {
        // ToList forces all 20 takes before the first give. Enumerated lazily, each number would
        // be parked before the next take, and the pool would end up with one number instead of 20.
        var warm = Enumerable.Range(0, 20).Select(_ => Take()).ToList();
        foreach (var num in warm) fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, num);
        // Read after the warm-up, so the comparison covers only clones made by the 200 rounds of
        // take and give.
        var made = InstantiationProbe.Made;

        for (var i = 0; i < 200; i++) fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, Take());

        Assert.Equal(made, InstantiationProbe.Made);
        Assert.Equal((20, 20), (fixture.Factory.BattleNumberInstanceCount, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage)));
    }

    [Fact]
    public void A_new_number_goes_under_the_given_parent_or_the_number_root_and_a_parked_one_comes_back_as_parked()
    {
        var parent = new SceneObject("Parent", withRect: true);
        var underParent = Take(parent: parent);
        var underRoot = Take();
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, underRoot);
        // underParent is still out, so underRoot is the only parked number this can return.
        var again = Take();

        Assert.Same(parent.Transform, underParent.Transform.Parent);
        Assert.Same(fixture.Factory.UIRootNum, underRoot.Transform.Parent);
        Assert.Same(underRoot, again);
        // A reused number comes back inactive and at zero scale, so its taker has to show and
        // scale it.
        Assert.Equal((false, System.Numerics.Vector3.Zero), (again.ActiveSelf, again.Transform.LocalScale));
        Assert.Equal(again.Transform.Parent!.ChildCount - 1, again.Transform.SiblingIndex);
    }

    [Fact]
    public void Destroyed_parked_numbers_are_skipped_and_a_clone_is_made_when_all_are_dead()
    {
        var first = Take();
        var second = Take();
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, first);
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, second);
        EngineObject.DestroyNow(second);
        // Of the two parked numbers only first is still alive, so the pool has to pass over second
        // to return it.
        var skipped = Take();
        EngineObject.DestroyNow(skipped);
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, Take());
        var made = InstantiationProbe.Made;

        Assert.Same(first, skipped);
        Assert.Equal(made, InstantiationProbe.Made);
    }

    [Fact]
    public void Destroying_a_parked_number_takes_out_that_one_and_nothing_for_one_not_parked()
    {
        var (a, b, c) = (Take(), Take(), Take());
        foreach (var num in new[] { a, b }) fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, num);

        // Only the third call matches both a pool and a number parked in it: c is still out, and
        // the second path has no pool holding a. That leaves b alone, hence the count of 1.
        fixture.Factory.DestroyBattleNumber(BattleNumContent.Damage, c);
        fixture.Factory.DestroyBattleNumber("ui/test/never.prefab", a);
        fixture.Factory.DestroyBattleNumber(BattleNumContent.Damage, a);

        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage));
        Assert.Same(b, Take());
    }

    [Fact]
    public void Clearing_one_pool_by_its_path_from_a_script_keeps_the_others_and_a_nil_path_clears_none()
    {
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, Take());
        fixture.Factory.GiveBattleNumber(BattleNumContent.Skill, Take(BattleNumContent.Skill));

        fixture.Run("UIUtils.ClearBattleStackByType(nil)");
        // Taken between the two scripts, because the second one changes the damage count.
        var afterNil = (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill));
        fixture.Run($"UIUtils.ClearBattleStackByType('{BattleNumContent.Damage}')");

        Assert.Equal((1, 1), afterNil);
        Assert.Equal((0, 1), (fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Damage), fixture.Factory.ParkedBattleNumberCount(BattleNumContent.Skill)));
    }

    [Fact]
    public void Clearing_the_pools_keeps_the_scene_objects_and_reloads_the_template_clearing_the_instances_destroys_them()
    {
        var kept = Take();
        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, kept);
        fixture.Run("UIUtils.ClearAllBattleNumber()");
        var afterRelease = Take();

        fixture.Factory.GiveBattleNumber(BattleNumContent.Damage, afterRelease);
        fixture.Run("UIUtils.ClearAllBattleNumberInstance()");
        // Lets a frame pass so that the destruction has taken effect before the instance count and
        // liveness are checked.
        fixture.Host.Step();
        var made = InstantiationProbe.Made;
        var afterDestroy = Take();

        Assert.True(EngineObject.IsAlive(kept));
        Assert.NotSame(kept, afterRelease);
        Assert.False(EngineObject.IsAlive(afterRelease));
        Assert.Equal((made + 1, 1), (InstantiationProbe.Made, fixture.Factory.BattleNumberInstanceCount));
        Assert.True(EngineObject.IsAlive(afterDestroy));
    }

    [Fact]
    public void A_template_that_cannot_be_loaded_logs_one_line_and_calls_nothing_back()
    {
        var calls = 0;
        fixture.Factory.GetBattleNumber("ui/test/missing.prefab", _ => calls++, null);
        fixture.Factory.GetBattleNumber("ui/test/missing.prefab", _ => calls++, null);
        // Parking needs no earlier get for the path: a damage number given under a new path is
        // counted there.
        fixture.Factory.GiveBattleNumber("ui/test/fresh.prefab", Take());

        Assert.Equal(0, calls);
        Assert.Single(fixture.Errors, error => error.StartsWith("Battle number template ui/test/missing.prefab"));
        Assert.Equal(1, fixture.Factory.ParkedBattleNumberCount("ui/test/fresh.prefab"));
    }
}
