/*
 * Runs a SpawnPool from Lua and checks what crosses the boundary: spawned objects, component
 * calls, returned values and error texts. Both tests create the pool and an inactive template in
 * C#, step a frame, then expose the pool to the script as a global. Objects the script keeps in
 * globals, such as fx, carry over from one DoString call to the next within the same LuaState.
 */
using Gantry.Effect;
using Gantry.Engine.Effects;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Effect;

public sealed class SpawnPoolScriptTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    // Clones copy the stored fields of registered types only.
    public SpawnPoolScriptTests() => FrameworkTypes.Register();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_script_spawns_a_pooled_effect_pauses_and_resumes_it_reads_its_length_and_gets_the_same_instance_after_despawning()
    {
        var pool = new SceneObject("EffectPoolRoot").AddComponent<SpawnPool>();
        var template = new SceneObject("Fx");
        template.SetActive(false);
        var system = template.AddComponent<ParticleSystem>();
        (system.PlayOnAwake, system.Looping, system.Duration, system.StartLifetime, system.EmissionRate) = (false, false, 1, 0.5f, 0);
        // With the emission rate at 0, this burst is the sole source of particles, so a count of 3
        // on the clone proves that the burst list was copied.
        system.Bursts = [new ParticleBurst { Count = 3 }];
        template.AddComponent<PlayControl>().PlayDelay = 0.5f;
        pool.CreatePrefabPool(new PrefabPool(template.Transform, "effects/fx.prefab"));
        host.Step();

        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("pool", pool);
        // The pause flag is read between Pause and Resume. The length is 0.5 delay + 1 duration +
        // 0.5 lifetime = 2.
        lua.DoString("""
            fx = pool:Spawn("Fx")
            control = fx:GetComponent("PlayControl")
            control:Init()
            control:Play()
            control:Pause()
            paused = control.isPause
            control:Resume()
            length = control:ParticleSystemLength()
            """);
        // Eight frames are 0.8 seconds: past the delay of 0.5, but too early for particles living
        // 0.5 seconds to die.
        host.Step(8);
        var instance = pool.Spawned.Single();
        var cloned = instance.SceneObject.GetComponent<ParticleSystem>()!;
        Assert.Equal((0f, 1, false), (cloned.EmissionRate, cloned.Bursts.Count, cloned.Looping));
        Assert.Equal(3, cloned.ParticleCount);
        // Despawning first frees the instance, so the next spawn has to return the same object
        // instead of a new clone.
        var result = lua.DoString("""
            pool:Despawn(fx)
            local again = pool:Spawn("Fx")
            return paused, length, again == fx, fx.name
            """);

        Assert.Equal(new object?[] { true, 2.0, true, "Fx(Clone)001" }, result);
    }

    [Fact]
    public void The_pools_refusals_reach_the_script_as_errors_with_their_texts()
    {
        var pool = new SceneObject("EffectPoolRoot").AddComponent<SpawnPool>();
        var template = new SceneObject("Fx");
        template.SetActive(false);
        pool.CreatePrefabPool(new PrefabPool(template.Transform, "effects/fx.prefab"));
        host.Step();
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("pool", pool);
        // A second pool object around the same template, which the first pool must refuse.
        lua.SetPath("again", new PrefabPool(template.Transform, "effects/fx.prefab"));

        // pcall turns each refusal into false plus a message, so one failure does not end the
        // script before the other is tried.
        var result = lua.DoString("""
            local unknownOk, unknown = pcall(function() return pool:Spawn("Smoke") end)
            local twiceOk, twice = pcall(function() pool:CreatePrefabPool(again) end)
            return unknownOk, unknown, twiceOk, twice
            """);

        Assert.Equal((false, false), ((bool)result[0]!, (bool)result[2]!));
        // The message names the pool 'EffectRoot' although its object is called 'EffectPoolRoot'.
        // Contains allows for text that Lua puts around the message.
        Assert.Contains("SpawnPool 'EffectRoot' has no template named 'Smoke'", (string)result[1]!);
        Assert.Contains("Prefab 'Fx' is already in  SpawnPool 'EffectRoot'", (string)result[3]!);
    }
}
