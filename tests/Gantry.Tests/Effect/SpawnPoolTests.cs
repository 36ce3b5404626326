/*
 * Exercises SpawnPool on a headless host: reuse of instances, delayed culling, recovery when a
 * despawned instance was destroyed elsewhere, and the listing and teardown of prefab pools. Each
 * test registers switched-off templates through Register, spawns by template name, and reads the
 * PrefabPool's own lists and counts to see the effect. The host is stepped before culling or
 * destroyed objects are checked, because both depend on frames going by.
 */
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Tests.Effect;

public sealed class SpawnPoolTests : IDisposable
{
    /// <summary>
    /// A tenth of a second per frame turns steps into seconds: 45 steps are 4.5 seconds, just short
    /// of the culling delay of 5.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.1f);
    private readonly SpawnPool pool;

    public SpawnPoolTests()
    {
        // The pool's name derives from this one: the tests expect "EffectRoot" from
        // "EffectPoolRoot", also inside the duplicate message.
        pool = new SceneObject("EffectPoolRoot").AddComponent<SpawnPool>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private PrefabPool Register(string name, string key = "", bool cull = false)
    {
        var template = new SceneObject(name);
        template.SetActive(false);
        var prefabPool = new PrefabPool(template.Transform, key);
        if (cull) (prefabPool.cullDespawned, prefabPool.cullAbove, prefabPool.cullDelay, prefabPool.cullMaxPerPass) = (true, 10, 5, 20);
        pool.CreatePrefabPool(prefabPool);
        return prefabPool;
    }

    [Fact]
    public void A_new_pool_holds_one_hidden_instance_that_spawning_reuses_and_despawning_gives_back_for_the_next_spawn()
    {
        var fx = Register("Fx");
        var preloaded = Assert.Single(fx.despawned);
        Assert.False(preloaded.SceneObject.ActiveSelf);
        Assert.Equal("Fx(Clone)001", preloaded.Name);
        Assert.Equal("EffectRoot", pool.PoolName);

        var first = pool.Spawn("Fx");
        Assert.Same(preloaded, first);
        Assert.True(first!.SceneObject.ActiveSelf);
        Assert.Same(pool.Transform, first.Parent);
        Assert.Equal(1, fx.totalCount);

        pool.Despawn(first);
        // The repeat must change nothing; listing the instance twice would let two later spawns
        // share one object.
        pool.Despawn(first);
        Assert.Equal([first], fx.despawned);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, pool.Spawn("Fx"));

        // The only despawned instance is out again, so this spawn has to clone and the number
        // rises to 002.
        var second = pool.Spawn("Fx")!;
        Assert.Equal("Fx(Clone)002", second.Name);
        Assert.Equal([first, second], pool.Spawned);
    }

    [Fact]
    public void Culling_waits_its_delay_then_destroys_at_most_its_per_pass_count_of_despawned_instances_above_the_limit()
    {
        var fx = Register("Fx", cull: true);
        // All 35 are spawned before any goes back, which forces 35 separate clones; despawning in
        // between would reuse one.
        var instances = Enumerable.Range(0, 35).Select(_ => pool.Spawn("Fx")!).ToList();
        foreach (var instance in instances) pool.Despawn(instance);
        Assert.Equal(35, fx.despawned.Count);

        host.Step(45);
        Assert.Equal(35, fx.despawned.Count(EngineObject.IsAlive));
        Assert.True(host.StepUntil(() => fx.totalCount < 35, maxFrames: 20));
        // 25 are above the limit of 10, but a pass takes at most 20, so 35 falls to 15 and the
        // last 5 wait for another pass.
        Assert.Equal(15, fx.totalCount);
        // The oldest go first.
        Assert.Equal(instances[20], fx.despawned[0]);
        host.Step(30);
        Assert.Equal(15, fx.totalCount);
        Assert.True(host.StepUntil(() => fx.totalCount == 10, maxFrames: 40));
        // Six more seconds, longer than the delay, show that culling ends at the limit.
        host.Step(60);
        Assert.Equal(10, fx.totalCount);
        Assert.False(fx.cullingActive);
    }

    [Fact]
    public void A_despawned_instance_destroyed_from_outside_is_dropped_with_the_error_line_and_the_next_one_is_spawned()
    {
        using var log = EngineLog.Capture();
        var fx = Register("Fx");
        var first = pool.Spawn("Fx")!;
        var second = pool.Spawn("Fx")!;
        pool.Despawn(first);
        pool.Despawn(second);
        EngineObject.Destroy(first.SceneObject);
        host.Step();

        // The dead instance was despawned earlier, so the spawn comes upon it, logs the error,
        // drops it and goes on to the live one within the same call.
        Assert.Same(second, pool.Spawn("Fx"));
        Assert.Contains(log.Errors, e => e.Message == "Make sure you didn't delete a despawned instance directly.");
        Assert.Equal([second], fx.spawned);
        Assert.Empty(fx.despawned);
        // With none left it clones anew rather than handing out a dead one.
        Assert.True(EngineObject.IsAlive(pool.Spawn("Fx")));
    }

    [Fact]
    public void Unused_pools_are_listed_last_registered_first_without_those_kept_by_hand_and_disposing_takes_the_template_too()
    {
        Register("A", key: "effects/a.prefab");
        var kept = Register("B");
        kept.SetPreload(manualRelease: true);
        var c = Register("C");
        Register("D");
        var spawned = pool.Spawn("D");
        // D is missing because an instance is out, B because of its manual release. A is listed by
        // its key, C by its template's name.
        Assert.Equal(["C", "effects/a.prefab"], pool.GetUnusePrefabPool());

        var duplicate = Assert.Throws<InvalidOperationException>(() => pool.CreatePrefabPool(new PrefabPool(c.prefab!)));
        Assert.Equal("Prefab 'C' is already in  SpawnPool 'EffectRoot'. Prefabs can be in more than 1 SpawnPool but cannot be in the same SpawnPool twice.", duplicate.Message);
        Assert.Equal(4, pool.PrefabPoolsCount);

        var template = c.prefabGO!;
        var instance = c.despawned[0];
        pool.DestroyPrefabPool("C");
        host.Step();
        Assert.False(EngineObject.IsAlive(template));
        Assert.False(EngineObject.IsAlive(instance));
        Assert.Equal(["A", "B", "D"], pool.PrefabPools.Keys.Order());

        // Unlike the unused listing, this also takes B, kept by hand, and D, whose instance is
        // still out.
        pool.CleanAllPrefabPools();
        host.Step();
        Assert.False(EngineObject.IsAlive(spawned));
        Assert.Equal(0, pool.PrefabPoolsCount);
        Assert.Empty(pool.Spawned);
    }
}
